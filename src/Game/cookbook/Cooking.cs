using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>A running cooking that mirrors the server's timer.</summary>
public class Cooking : Behaviour
{
    public int cookingId;
    public int recipeId;
    public string hash = "";
}
