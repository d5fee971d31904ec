namespace Yumlira.Game;

/// <summary>
/// The main scene is built in code, so every reference a controller holds is there by
/// construction: a controller checks its wiring once as it wakes, and code after that uses the
/// references directly. A missing one is a bug of the scene and is named here, at start-up.
/// </summary>
public static class SceneWiring
{
    public static void Require(object owner, params (string name, object? value)[] references)
    {
        List<string>? missing = null;
        foreach (var (name, value) in references)
            if (value == null) (missing ??= new()).Add(name);
        if (missing != null)
            throw new InvalidOperationException($"{owner.GetType().Name} was built without {string.Join(", ", missing)}");
    }
}
