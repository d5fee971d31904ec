namespace Yumlira.Engine;

/// <summary>
/// Scales the canvas to the screen from a reference resolution: 0 keeps the reference width,
/// 1 the reference height, values between blend the two logarithmically. With
/// <see cref="MatchFollowsShape"/> the match follows the screen at every size: a screen at least as
/// tall for its width as the reference keeps the reference width, a squarer or landscape one the
/// reference height, so the canvas is never shorter nor narrower than the reference.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public float ReferenceWidth { get; set; } = 1280;
    public float ReferenceHeight { get; set; } = 1920;
    public float MatchWidthOrHeight { get; set; }
    public bool MatchFollowsShape { get; set; }

    /// <summary>The match in force for a screen of the given size.</summary>
    public float MatchFor(float screenWidth, float screenHeight) =>
        MatchFollowsShape ? (screenWidth * ReferenceHeight > screenHeight * ReferenceWidth ? 1f : 0f) : MatchWidthOrHeight;

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1;
        float lw = MathF.Log2(screenWidth / ReferenceWidth), lh = MathF.Log2(screenHeight / ReferenceHeight);
        return MathF.Pow(2, lw + (lh - lw) * MatchFor(screenWidth, screenHeight));
    }
}
