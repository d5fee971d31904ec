using System.Numerics;

namespace Yumlira.Engine;

/// <summary>Pointer down, up and exit notifications for a view (a long press detector listens to them).</summary>
public class PointerEvents : Behaviour
{
    public event Action<Vector2>? PointerDown;
    public event Action<Vector2>? PointerUp;
    public event Action? PointerExit;

    protected internal virtual void OnPointerDown(Vector2 canvasPoint) => PointerDown?.Invoke(canvasPoint);
    protected internal virtual void OnPointerUp(Vector2 canvasPoint) => PointerUp?.Invoke(canvasPoint);
    protected internal virtual void OnPointerExit() => PointerExit?.Invoke();
}
