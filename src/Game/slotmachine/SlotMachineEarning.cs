using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The reward display: every part of the game that grants something shows it here. The screens
/// call these operations already; the display itself is built with the slot machine screen.
/// </summary>
public class SlotMachineEarning : Behaviour
{
    public void DisplayCoins(int nb) { }
    public void DisplayDiamonds(int nb) { }
    public void DisplayEnergy(int nb) { }
    public void DisplayPuzzle(string title, string shareUrl) { }
    public void DisplayPuzzleWithRecipe(int recipeId, int recipeNb, bool isNew, string title, string shareUrl) { }
    public void DisplayRecipe(int recipeId, int recipeNb, bool isNew, string title, string shareUrl) { }
    public void DisplayIngredient(int ingredientId, int ingredientNb, string title, string shareUrl) { }
    public void DisplayUtensil(int utensilId, string utensilName, string utensilImg) { }
}
