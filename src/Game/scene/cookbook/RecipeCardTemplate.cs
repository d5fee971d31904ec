using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// A recipe card: the big picture with its dish count on the left; the name, the skill and
/// level it needs and the big cook button with its time on the right; the row of ingredient
/// tiles; and room below for one bar per running cooking, the first one's kept free from the
/// start, so launching a cooking moves no card under the player's finger.
/// </summary>
public static class RecipeCardTemplate
{
    /// <summary>The card without any bar: picture, name, cook button, ingredient tiles.</summary>
    const float ContentHeight = 620;
    public const float DefaultHeight = ContentHeight + Recipe.BarHeight * Recipe.ReservedBars;
    const float Picture = 300;
    const float IngredientsTop = 370;

    public static Template<Recipe> Create(Template<CookingProgressBar> bar, Template<CookbookIngredient> line) => new(holder =>
    {
        var root = Ui.Box(holder, "recipe", 0, 0, 1120, DefaultHeight);
        root.Pivot = new Vector2(0.5f, 0.5f);
        root.LayoutHeight = DefaultHeight;
        Ui.Panel(root, Theme.CreamDark);
        var card = new Recipe { progressBarTemplate = bar };

        var frame = Ui.Box(root, "frame", 34, -34, Picture, Picture, 0f, 1f);
        frame.Pivot = new Vector2(0f, 1f);
        Ui.Panel(frame, Theme.Paper, shadow: true, borderScale: 0.5f);
        card.recipeImage = ServerPicture.Build(frame, "image", Picture - 28, 0, 0, 0.5f, 0.5f, 72, tile: Theme.Paper);

        var name = Ui.Box(root, "name", 370, -40, 400, 90, 0f, 1f);
        name.Pivot = new Vector2(0f, 1f);
        card.recipeNameText = Ui.Label(name, "", 62, Theme.Brown, FontFace.Title, TextAlign.Left);

        var skill = Ui.Box(root, "skill", 370, -150, 400, 90, 0f, 1f);
        skill.Pivot = new Vector2(0f, 1f);
        var badge = Ui.Box(skill, "badge", 0, 0, 90, 90, 0f, 0.5f);
        badge.Pivot = new Vector2(0f, 0.5f);
        badge.Add(new Image { Sprite = Ui.Pic("circle"), Color = Theme.Blue, RaycastTarget = false, BorderScale = 90 / 128f });
        card.requiredSkill = Ui.Icon(badge, "icon", SkillPictures.For(1), 72);
        for (int id = 1; id <= 6; id++) card.availableSkills.Add(Ui.Pic(SkillPictures.For(id)));
        var level = Ui.Fill(skill, "level", 110, 0, 0, 0);
        Ui.Label(level, "", 44, Theme.WoodLight, FontFace.BodyBold, TextAlign.Left);
        card.requiredLevelTxt = level.Add(new LocalizedText());
        card.requiredLevelTxt.Set("cookbook", "level");

        var cook = Ui.Button(root, "cook", null, Theme.Green, card.LaunchCooking, 330, 200, -34, -40, 1f, 1f);
        cook.View.Pivot = new Vector2(1f, 1f);
        card.cookButton = cook.View;
        card.cookButtonColor = Theme.Green;
        Ui.Icon(cook.View, "icon", "timer", 64, 26, 30, 0f, 0f).View.Pivot = new Vector2(0f, 0f);
        var label = Ui.Fill(cook.View, "label", 20, 24, 20, 18);
        var caption = Ui.Caption(label, "", 56);
        caption.LineSpacing = 0.95f;
        card.cookButtonText = label.Add(new LocalizedText());
        card.cookButtonText.Set("cookbook", "cook");

        // The row of tiles starts under the picture, however wide the card is.
        const float Gap = 6;
        float row = IngredientsPanel2.PoolSize * IngredientLineTemplate.Width + (IngredientsPanel2.PoolSize - 1) * Gap;
        var ingredients = Ui.Box(root, "ingredients", 28, -(IngredientsTop - 10), row, IngredientLineTemplate.Height + 10, 0f, 1f);
        ingredients.Pivot = new Vector2(0f, 1f);
        ingredients.Add(new GridLayout { CellSize = new Vector2(IngredientLineTemplate.Width, IngredientLineTemplate.Height), Spacing = Gap, Columns = IngredientsPanel2.PoolSize });
        card.ingredientsPanel = root.Add(new IngredientsPanel2 { ingredientTemplate = line, ingredientsContainer = ingredients });

        // The free slot shows an empty track until a cooking fills it.
        card.idleSlot = Ui.Fill(root, "idleSlot", 20, 36, 20, ContentHeight - 36);
        var idle = Ui.Box(card.idleSlot, "track", 0, 0, 1000, Recipe.BarHeight);
        var idleTrack = Ui.Fill(idle, "track", 104, 20, 16, 20);
        idleTrack.Add(new Image { Sprite = Ui.Pic("bar_bg"), Color = Theme.WoodDark.WithAlpha(0.12f), RaycastTarget = false });
        Ui.Icon(idle, "pan", "skill_pan", 84, 44, 0, 0f, 0.5f).Color = Rgba.White.WithAlpha(0.3f);

        card.cookingsContainer = Ui.Fill(root, "cookings", 20, 36, 20, ContentHeight - 36);
        card.cookingsContainer.Add(new VerticalLayout());

        card.bottomArrow = Ui.Box(root, "arrow", 0, 12, 120, 12, 0.5f, 0f);
        card.bottomArrow.Add(new Image { Sprite = Ui.Pic("circle"), Color = Theme.WoodLight.WithAlpha(0.4f), RaycastTarget = false, BorderScale = 12 / 128f });
        return root.Add(card);
    });
}
