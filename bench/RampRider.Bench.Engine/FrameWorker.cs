using System.Numerics;
using RampRider.Engine;

namespace RampRider.Bench.Engine;

/// <summary>A typical small per-frame component: reads frame time, moves its object a little.</summary>
public sealed class FrameWorker : Component
{
    private float _phase;

    public long Calls { get; private set; }

    protected override void OnFrame()
    {
        _phase += Time.Delta;
        Transform.LocalPosition = new Vector3(MathF.Sin(_phase), 0f, Calls & 7);
        Calls++;
    }
}
