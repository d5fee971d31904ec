using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The slot machine screen: energy and its countdown, spins and autoplay. This first cut holds
/// what the tab bar, the player record and the connection-lost path reach into; the reels and
/// the spin come with the machine itself.
/// </summary>
public class MachineSlotController : Behaviour
{
    public static MachineSlotController current;

    public bool autoPlay;
    public float nextEnergyIn;
    public View playButton;
    public View longPlayButton;
    public SlotMachineEarning slotMachineEarning;
    public Template<Coin> coinPrefab, diamondPrefab;
    public View canvasRoot;

    public override void Awake() => current = this;

    public void OnBeginAutoPlay()
    {
        DebugLog.Log("Begin AutoPlay!");
        autoPlay = true;
        playButton?.SetActive(false);
        longPlayButton?.SetActive(true);
    }

    public void OnStopAutoPlay()
    {
        DebugLog.Log("Stop AutoPlay!");
        autoPlay = false;
        playButton?.SetActive(true);
        longPlayButton?.SetActive(false);
    }

    /// <summary>Stops a running spin after a failed server call. Nothing spins before the reels exist.</summary>
    public void Reinit() { }

    /// <summary>Redraws the energy gauge.</summary>
    public void UpdateProgressBar() { }

    // Won recipes and ingredients are merged into the cookbook, then shown in the reward display.
    public void DisplayRecipesEarning(JsonNode recipes, string title, string shareUrl) { }
    public void DisplayPuzzleRecipeEarning(JsonNode recipes, string title) { }
    public void DisplayIngredientEarning(JsonNode ingredients, string title) { }
    public void DisplayRecipesPopup(string popupTitle, string popupContent, JsonNode recipes) { }
}
