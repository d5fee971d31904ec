using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>Small builders for the scene's views: panels, labels, icons and buttons in the game's style.</summary>
public static class Ui
{
    public static View Child(View parent, string name)
    {
        var v = new View(name);
        parent?.Add(v);
        return v;
    }

    /// <summary>A view stretched over its parent (with margins).</summary>
    public static View Fill(View parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var v = Child(parent, name);
        v.Stretch(left, bottom, right, top);
        return v;
    }

    public static View Box(View parent, string name, float x, float y, float w, float h, float ax = 0.5f, float ay = 0.5f)
    {
        var v = Child(parent, name);
        v.Anchor(ax, ay);
        v.Size(w, h);
        v.At(x, y);
        return v;
    }

    public static Picture? Pic(string name) => Services.Pictures.Get(name);

    /// <summary>A flat colour block (a backdrop takes taps so nothing under it does).</summary>
    public static Image Block(View v, Rgba color, bool takesTaps = false) =>
        v.Add(new Image { Color = color, RaycastTarget = takesTaps });

    /// <summary>A rounded panel with its soft shadow.</summary>
    public static Image Panel(View v, Rgba color, bool shadow = true, float borderScale = 1f) =>
        v.Add(new Image { Sprite = Pic(shadow ? "panel" : "panel_flat"), Color = color, BorderScale = borderScale, RaycastTarget = true });

    public static Image Icon(View parent, string name, string picture, float size, float x = 0, float y = 0, float ax = 0.5f, float ay = 0.5f)
    {
        var v = Box(parent, name, x, y, size, size, ax, ay);
        return v.Add(new Image { Sprite = Pic(picture), PreserveAspect = true, RaycastTarget = false });
    }

    public static Text Label(View v, string text, float size, Rgba color, FontFace face = FontFace.Body, TextAlign align = TextAlign.Center) =>
        v.Add(new Text { Content = text, FontSize = size, Color = color, Font = face, Align = align });

    /// <summary>White caption with a dark outline and a drop shadow, the game's title style.</summary>
    public static Text Caption(View v, string text, float size, TextAlign align = TextAlign.Center, Rgba? outline = null)
    {
        var t = Label(v, text, size, Rgba.White, FontFace.Title, align);
        t.OutlineColor = outline ?? Theme.Outline;
        t.OutlineWidth = size / 14f;
        t.ShadowColor = Rgba.Hex("#00000055");
        t.ShadowOffset = size / 12f;
        return t;
    }

    /// <summary>A chunky pill button with a caption; the lip darkens the bottom edge.</summary>
    public static Button Button(View parent, string name, string? caption, Rgba color, Action onClick, float w = 420, float h = 140, float x = 0, float y = 0, float ax = 0.5f, float ay = 0.5f)
    {
        var v = Box(parent, name, x, y, w, h, ax, ay);
        v.Add(new Image { Sprite = Pic("button"), Color = color, RaycastTarget = true });
        var b = v.Add(new Button());
        if (onClick != null) b.Click += onClick;
        if (caption != null)
        {
            var label = Fill(v, "label", 20, 14, 20, 6);
            Caption(label, caption, h * 0.4f);
        }
        return b;
    }

    /// <summary>A round icon button (no caption).</summary>
    public static Button IconButton(View parent, string name, string picture, float size, Action onClick, float x = 0, float y = 0, float ax = 0.5f, float ay = 0.5f, Rgba? disc = null)
    {
        var v = Box(parent, name, x, y, size, size, ax, ay);
        // The circle's borders meet in the middle at this scale, so it stays round.
        v.Add(new Image { Sprite = Pic("circle"), Color = disc ?? Rgba.Clear, RaycastTarget = true, BorderScale = size / 128f });
        Icon(v, "icon", picture, size * 0.8f);
        var b = v.Add(new Button());
        if (onClick != null) b.Click += onClick;
        return b;
    }

    public static LocalizedText SetLocalized(Text t, string table, string entry)
    {
        var binding = t.View.Get<LocalizedText>() ?? t.View.Add(new LocalizedText());
        binding.Set(table, entry);
        return binding;
    }
}
