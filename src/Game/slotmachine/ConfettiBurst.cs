using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// One burst of confetti: paper bits thrown out from the middle that flutter, spin and fall
/// under gravity, fading out towards the end. Everything is set up once; a frame allocates nothing.
/// </summary>
public class ConfettiBurst : Behaviour
{
    public List<View> pieces = new();
    public float gravity = 900;
    public float lifetime = 2.4f;

    Vector2[]? velocity;
    float[] spin = [], sway = [];
    float age;

    public override void Start()
    {
        velocity = new Vector2[pieces.Count];
        spin = new float[pieces.Count];
        sway = new float[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            float angle = GameRandom.Range(0f, MathF.PI * 2);
            float power = GameRandom.Range(120f, 420f);
            velocity[i] = new Vector2(MathF.Cos(angle) * power, MathF.Sin(angle) * power + 220f);
            spin[i] = GameRandom.Range(-540f, 540f);
            sway[i] = GameRandom.Range(0f, MathF.PI * 2);
            pieces[i].LocalRotation = GameRandom.Range(0f, 360f);
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0 || velocity == null) return;
        age += dt;
        float fade = age < lifetime * 0.7f ? 1f : MathF.Max(0f, 1f - (age - lifetime * 0.7f) / (lifetime * 0.3f));
        View.Opacity = fade;
        for (int i = 0; i < pieces.Count; i++)
        {
            var v = velocity[i];
            v.Y -= gravity * dt;
            v *= 1f - 1.2f * dt;   // air slows the paper
            velocity[i] = v;
            var p = pieces[i];
            p.LocalX += (v.X + MathF.Sin(age * 6f + sway[i]) * 40f) * dt;
            p.LocalY += v.Y * dt;
            p.LocalRotation += spin[i] * dt;
            // A turning bit of paper shows its edge now and then.
            float flip = MathF.Abs(MathF.Cos(age * 5f + sway[i]));
            p.LocalScale = new Vector3(1f, 0.25f + 0.75f * flip, 1f);
        }
    }
}
