using System.Numerics;
using System.Runtime.CompilerServices;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// One reel: a strip of symbol items that scroll down by <see cref="speed"/> units every frame and
/// wrap around. When told its target it brakes, puts the target symbol on the next item to wrap,
/// and lets that item slide down to the pay line, slowing over the last 100 units.
/// </summary>
public class MachineSlotColumn : Behaviour
{
    const float PayLine = -150;

    float currentSpeed;

    /// <summary>Units per frame, negative downwards; a reel at rest (0) is not stepped at all.</summary>
    public float speed
    {
        get => currentSpeed;
        set
        {
            if (currentSpeed == 0 && value != 0) anchorHeight = AnchorHeight(ItemViews());
            currentSpeed = value;
        }
    }

    /// <summary>
    /// Where the items' anchor lies in the reel, worked out as the reel starts turning: the strip's
    /// anchoring does not change during a spin, and working it out every frame cost more than the move.
    /// </summary>
    float anchorHeight;
    public float originY = 260;
    public Template<MachineSlotItem> slotItemPrefab = null!;
    public float itemSize = 260;
    public int nbItems = 4;
    public List<MachineSlotItem> currentItems = new();
    public bool isFinishing;
    public bool finished;
    public int finalItemKey;
    public int finishTo;
    public bool isLastColumn;

    public override void Awake() => SceneWiring.Require(this, (nameof(slotItemPrefab), slotItemPrefab));

    float WrapLine => originY - itemSize * nbItems;

    public void Init()
    {
        currentItems = new List<MachineSlotItem>();
        for (int k = 0; k < nbItems; k++)
        {
            var item = slotItemPrefab.Instantiate(View);
            currentItems.Add(item);
            item.View.LocalY = itemSize * 0.5f + (originY - itemSize * k) - 20;
            item.SetRandomSprite();
            item.itemKey = k;
        }
        anchorHeight = AnchorHeight(ItemViews());
    }

    public void Launch(float newSpeed)
    {
        isFinishing = false;
        finished = false;
        speed = newSpeed;
    }

    public void SetSpeed(float newSpeed) => speed = newSpeed;

    public void StopTo(int spriteKey)
    {
        finishTo = spriteKey;
        StartTask(Braking);
    }

    /// <summary>
    /// One frame of a turning reel. The machine steps its reels from its own update, one caller
    /// for the three (as for its lights), so a reel costs the frame loop nothing of its own.
    /// </summary>
    public void Step()
    {
        var views = ItemViews();
        var wrapping = items;
        float wrap = WrapLine, strip = itemSize * nbItems;
        // The speed is read afresh for each item: landing the target symbol can brake the reel mid-strip.
        // Every item hangs from the same anchor of the reel, and the items move by their anchored positions.
        float origin = anchorHeight;
        for (int i = 0; i < views.Length; i++)
        {
            var v = views[i];
            var anchored = v.AnchoredPosition;
            float y = origin + anchored.Y;
            if (y > wrap)
            {
                v.AnchoredPosition = new Vector2(anchored.X, y + currentSpeed - origin);
                continue;
            }
            v.AnchoredPosition = new Vector2(anchored.X, y + strip + currentSpeed - origin);
            Wrapped(wrapping[i]);
        }
        if (currentSpeed != blurredAt) Blur();
    }

    /// <summary>
    /// An item back at the top takes a new symbol: the target one if the reel is landing, else one at
    /// random. Kept out of the frame's loop, which then stays small.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void Wrapped(MachineSlotItem item)
    {
        if (isFinishing && !finished)
        {
            finished = true;
            item.SetSprite(finishTo);
            finalItemKey = item.itemKey;
            StartTask(Stop);
        }
        else item.SetRandomSprite();
    }

    // The items and their views side by side, read every frame without going through the list.
    View[] itemViews = Array.Empty<View>();
    MachineSlotItem[] items = Array.Empty<MachineSlotItem>();
    List<MachineSlotItem> itemViewsOf = null!;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    View[] ItemViews()
    {
        if (itemViewsOf == currentItems) return itemViews;
        return GatherItemViews();
    }

    View[] GatherItemViews()
    {
        itemViewsOf = currentItems;
        items = currentItems.ToArray();
        itemViews = new View[currentItems.Count];
        for (int i = 0; i < itemViews.Length; i++) itemViews[i] = currentItems[i].View;
        return itemViews;
    }

    /// <summary>The height of the items' anchor in the reel: nothing to work out when they hang from its pivot, as built.</summary>
    float AnchorHeight(View[] views)
    {
        if (views.Length == 0) return 0;
        var first = views[0];
        if (first.AnchorMin.Y == first.AnchorMax.Y && first.AnchorMin.Y == View.Pivot.Y) return 0;
        return first.LocalY - first.AnchoredPosition.Y;
    }

    float blurredAt;

    /// <summary>Fast symbols stretch along the reel and fade a little, a cheap motion blur; at rest they are whole again.</summary>
    void Blur()
    {
        if (speed == blurredAt) return;
        blurredAt = speed;
        float fast = MathF.Min(MathF.Abs(speed), 100f) / 100f;
        float stretch = 1f + 0.3f * fast;
        for (int i = 0; i < currentItems.Count; i++)
        {
            var v = currentItems[i].View;
            v.LocalScale = new Vector3(1f / MathF.Sqrt(stretch), stretch, 1f);
            v.Opacity = 1f - 0.3f * fast;
        }
    }

    async Task Braking(CancellationToken ct)
    {
        while (true)
        {
            await Tasks.Seconds(0.05f, ct);
            if (speed < -20) speed += 20;
            else
            {
                speed = -20;
                isFinishing = true;
            }
            if (isFinishing || speed >= 0) return;
        }
    }

    async Task Stop(CancellationToken ct)
    {
        while (true)
        {
            var target = currentItems[finalItemKey].View;
            if (target.LocalY <= PayLine)
            {
                speed = 0;
                Blur();
                GameEvents.Raise(GameEvent.ReelStop, MachineSlotController.current?.columns.IndexOf(this) ?? 0);
                if (isLastColumn) MachineSlotController.current?.MachineStopped();
                return;
            }
            if (speed < -2 && target.LocalY - PayLine <= 100) speed += 2;
            await Tasks.NextFrame(ct);
        }
    }
}
