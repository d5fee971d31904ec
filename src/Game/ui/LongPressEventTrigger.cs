using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// Fires <see cref="onLongPress"/> once when the pointer stays down on the view for longer than
/// the threshold. It listens to the view's pointer events (a button's, for instance), and on a
/// button to Enter or Space held down while the focus ring is on it: the key's repeats keep the
/// hold going, and a pause in them longer than <see cref="KeyLetGo"/> is the key let go.
/// </summary>
public class LongPressEventTrigger : Behaviour
{
    public float durationThreshold = 1f;
    public event Action? onLongPress;
    public bool isPointerDown;
    public bool longPressTriggered;
    public float timePressStarted;
    PointerEvents pointer = null!;
    Button? button;
    bool keyHeld;
    float lastKeyRepeat;

    /// <summary>Key repeats come many times a second: a longer pause means the key was let go.</summary>
    public const float KeyLetGo = 0.25f;

    public override void Awake()
    {
        pointer = View.Get<PointerEvents>() ?? View.Add(new PointerEvents());
        pointer.PointerDown += OnPointerDown;
        pointer.PointerUp += OnPointerUp;
        pointer.PointerExit += OnPointerExit;
        button = pointer as Button;
        if (button != null) button.KeyHeld += OnKeyHeld;
        // Only a press needs watching each frame.
        Enabled = false;
    }

    public override void OnDestroy()
    {
        pointer.PointerDown -= OnPointerDown;
        pointer.PointerUp -= OnPointerUp;
        pointer.PointerExit -= OnPointerExit;
        if (button != null) button.KeyHeld -= OnKeyHeld;
    }

    void OnPointerDown(System.Numerics.Vector2 _)
    {
        timePressStarted = Time.realtimeSinceStartup;
        isPointerDown = true;
        longPressTriggered = false;
        Enabled = true;
    }

    void OnKeyHeld()
    {
        float now = Time.realtimeSinceStartup;
        if (!keyHeld || now - lastKeyRepeat > KeyLetGo)
        {
            // A new hold: it counts from its first repeat.
            keyHeld = true;
            timePressStarted = now;
            longPressTriggered = false;
            Enabled = true;
        }
        lastKeyRepeat = now;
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
        if (keyHeld && Time.realtimeSinceStartup - lastKeyRepeat > KeyLetGo)
        {
            keyHeld = false;
            if (!isPointerDown) Enabled = false;
            return;
        }
        bool held = isPointerDown || keyHeld;
        if (held && !longPressTriggered && Time.realtimeSinceStartup - timePressStarted > durationThreshold)
        {
            longPressTriggered = true;
            Enabled = false;
            onLongPress?.Invoke();
        }
    }
}
