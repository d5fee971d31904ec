using System.Globalization;
using Yumlira.Engine;

namespace Yumlira.Game;

// The running cookings: made at a launch or from the server's list, found by local id or by hash.
public partial class CookbookController
{
    /// <summary>Cooking time of a recipe: its base duration times its menu number (0 for a recipe the collection lacks).</summary>
    public static float DurationOf(int recipeId)
    {
        var r = Collection.Recipe(recipeId);
        return (float)((long)Reply.Int(Reply.Get(r, "baseduration")) * Reply.Int(Reply.Get(r, "menu")));
    }

    Cooking NewCooking(int recipeId)
    {
        var cooking = cookingTemplate != null ? cookingTemplate.Instantiate(cookingsHolder ?? View) : NewBareCooking();
        cooking.recipeId = recipeId;
        AppData.cookingObjects.Add(cooking);
        return cooking;
    }

    Cooking NewBareCooking()
    {
        var v = new View("cooking");
        (cookingsHolder ?? View).Add(v);
        return v.Add(new Cooking());
    }

    /// <summary>
    /// Resumes every cooking the server still runs, in its order. The server's list is the whole
    /// truth: timers still running from an earlier start-up reply (a reload after an account link
    /// comes without the reload's own clean-up) go first, so no cooking runs twice.
    /// </summary>
    public void InitCookingObjects()
    {
        foreach (var running in AppData.cookingObjects) running.View?.Destroy();
        AppData.cookingObjects.Clear();
        foreach (var (_, c) in Reply.Members(AppData.cookings))
            ResumeCooking(Reply.Int(Reply.Get(c, "recipeId")), Reply.Float(Reply.Get(c, "elapsed")), Reply.Text(Reply.Get(c, "hash")));
    }

    public int ResumeCooking(int recipeId, float elapsedTime, string hash)
    {
        var cooking = NewCooking(recipeId);
        cooking.Resume(recipeId, DurationOf(recipeId), elapsedTime, hash);
        return cooking.id;
    }

    public int LaunchCooking(int recipeId)
    {
        var cooking = NewCooking(recipeId);
        cooking.Launch(recipeId, DurationOf(recipeId));
        return cooking.id;
    }

    /// <summary>The server acknowledged a dish: the first cooking with this hash leaves its slot.</summary>
    public void RemoveCookingObject(string hash) => Remove(AppData.cookingObjects.FindIndex(c => c.hash == hash));

    /// <summary>The same for a cooking the server never gave a hash, found by its local id.</summary>
    public void RemoveCookingById(int cookingId) => Remove(AppData.cookingObjects.FindIndex(c => c.id == cookingId));

    static void Remove(int i)
    {
        if (i < 0) return;
        var cooking = AppData.cookingObjects[i];
        AppData.cookingObjects.RemoveAt(i);
        cooking.View?.Destroy();
    }

    public void SetCookingHash(int cookingId, string hash)
    {
        var cooking = AppData.cookingObjects.Find(c => c.id == cookingId);
        if (cooking != null) cooking.hash = hash ?? "";
    }
}
