using System.Globalization;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The picture of a recipe, ingredient or utensil from the server, with its "+n" count label.
/// Downloading and the local cache come with the server pictures; for now it shows the count.
/// </summary>
public class ReflectedImage : Behaviour
{
    public RawImage image;
    public Text nbAllTextGreen, nbAllTextWhite;

    public override void Awake()
    {
        nbAllTextGreen?.View.SetActive(false);
        nbAllTextWhite?.View.SetActive(false);
    }

    /// <summary>Shows the server picture of this kind and image name.</summary>
    public void SetImage(string type, int id, string imageHash) { }

    /// <summary>Shows "+" and nb − 1 on the picture, or nothing when that is 0 or less.</summary>
    public void SetNbAll(int nb)
    {
        int n = nb - 1;
        foreach (var t in new[] { nbAllTextGreen, nbAllTextWhite })
        {
            if (t == null) continue;
            t.View.SetActive(n > 0);
            if (n > 0) t.Content = "+" + n.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void hideNb()
    {
        nbAllTextGreen?.View.SetActive(false);
        nbAllTextWhite?.View.SetActive(false);
    }
}
