using System.Numerics;

namespace Yumlira.Engine;

/// <summary>
/// A tappable view: a press and a release on it make a click. While pressed it shrinks a little;
/// a button that is not interactable is dimmed and ignores taps.
/// </summary>
public sealed class Button : PointerEvents
{
    bool interactable = true;
    bool pressed;
    Vector3 restScale = Vector3.One;

    public event Action? Click;

    /// <summary>
    /// Enter or Space held down on this button while the focus ring is on it: once at each repeat
    /// of the key, after the press it began with (the keyboard's way to hold a button).
    /// </summary>
    public event Action? KeyHeld;

    internal void Hold()
    {
        if (interactable && IsActiveAndEnabled) KeyHeld?.Invoke();
    }

    /// <summary>Scale while held down (1 for none).</summary>
    public float PressScale { get; set; } = 0.94f;

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; if (!value) Release(); }
    }

    public bool IsPressed => pressed;

    /// <summary>Raises the click as a tap would.</summary>
    public void Press()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        Host?.OnButtonClicked(this);
        Click?.Invoke();
    }

    protected internal override void OnPointerDown(Vector2 p)
    {
        base.OnPointerDown(p);
        if (!interactable) return;
        pressed = true;
        // Shrinks from the scale the button has (a scaled button keeps it when let go).
        restScale = View.LocalScale;
        View.LocalScale = restScale * new Vector3(PressScale, PressScale, 1);
    }

    protected internal override void OnPointerUp(Vector2 p)
    {
        base.OnPointerUp(p);
        bool wasPressed = pressed;
        Release();
        if (wasPressed) Press();
    }

    protected internal override void OnPointerExit()
    {
        base.OnPointerExit();
        Release();
    }

    void Release()
    {
        if (!pressed) return;
        pressed = false;
        if (View != null) View.LocalScale = restScale;
    }

    public override void OnDisable() => Release();
}
