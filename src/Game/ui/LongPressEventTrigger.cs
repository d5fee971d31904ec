using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// Fires <see cref="onLongPress"/> once when the pointer stays down on the view for longer than
/// the threshold. It listens to the view's pointer events (a button's, for instance).
/// </summary>
public class LongPressEventTrigger : Behaviour
{
    public float durationThreshold = 1f;
    public event Action? onLongPress;
    public bool isPointerDown;
    public bool longPressTriggered;
    public float timePressStarted;
    PointerEvents pointer = null!;

    public override void Awake()
    {
        pointer = View.Get<PointerEvents>() ?? View.Add(new PointerEvents());
        pointer.PointerDown += OnPointerDown;
        pointer.PointerUp += OnPointerUp;
        pointer.PointerExit += OnPointerExit;
        // Only a press needs watching each frame.
        Enabled = false;
    }

    public override void OnDestroy()
    {
        pointer.PointerDown -= OnPointerDown;
        pointer.PointerUp -= OnPointerUp;
        pointer.PointerExit -= OnPointerExit;
    }

    void OnPointerDown(System.Numerics.Vector2 _)
    {
        timePressStarted = Time.realtimeSinceStartup;
        isPointerDown = true;
        longPressTriggered = false;
        Enabled = true;
    }

    void OnPointerUp(System.Numerics.Vector2 _) => Released();
    void OnPointerExit() => Released();

    void Released()
    {
        isPointerDown = false;
        Enabled = false;
    }

    public override void Update()
    {
        if (isPointerDown && !longPressTriggered && Time.realtimeSinceStartup - timePressStarted > durationThreshold)
        {
            longPressTriggered = true;
            Enabled = false;
            onLongPress?.Invoke();
        }
    }
}
