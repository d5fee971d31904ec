using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// While its view shows (a page's empty-state picture and words), the page's faded watermark
/// steps aside, so the two pictures are not drawn one over the other.
/// </summary>
public class WatermarkAside : Behaviour
{
    public View? watermark;

    public override void OnEnable() => watermark?.SetActive(false);

    public override void OnDisable() => watermark?.SetActive(true);
}
