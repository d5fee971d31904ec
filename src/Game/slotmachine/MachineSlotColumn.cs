using System.Numerics;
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
            currentSpeed = value;
            if (value != 0) Enabled = true;
        }
    }
    public float originY = 260;
    public Template<MachineSlotItem> slotItemPrefab;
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

    public override void Update()
    {
        if (speed == 0) { Enabled = false; return; }
        float wrap = WrapLine;
        // Every item hangs from the same anchor of the reel: where that anchor lies is worked out
        // once a frame, and the items move by their anchored positions.
        float origin = AnchorHeight();
        for (int i = 0; i < currentItems.Count; i++)
        {
            var item = currentItems[i];
            var v = item.View;
            var anchored = v.AnchoredPosition;
            float y = origin + anchored.Y;
            if (y > wrap)
            {
                v.AnchoredPosition = new Vector2(anchored.X, y + speed - origin);
                continue;
            }
            v.AnchoredPosition = new Vector2(anchored.X, y + itemSize * nbItems + speed - origin);
            if (isFinishing && !finished)
            {
                finished = true;
                item.SetSprite(finishTo);
                finalItemKey = item.itemKey;
                StartTask(Stop);
            }
            else item.SetRandomSprite();
        }
        Blur();
    }

    /// <summary>The height of the items' anchor in the reel: nothing to work out when they hang from its pivot, as built.</summary>
    float AnchorHeight()
    {
        if (currentItems.Count == 0) return 0;
        var first = currentItems[0].View;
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
                if (isLastColumn) MachineSlotController.current?.MachineStopped();
                return;
            }
            if (speed < -2 && target.LocalY - PayLine <= 100) speed += 2;
            await Tasks.NextFrame(ct);
        }
    }
}
