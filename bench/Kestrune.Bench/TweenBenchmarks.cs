using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Bench;

/// <summary>
/// One tween tick over 1,000 running tweens: transform moves, scales and turns, plain floats, and the
/// same number nested in sequences. Every tween loops endlessly so each tick does real work.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private World _flat = null!;
    private World _nested = null!;
    private float _sink;

    [GlobalSetup]
    public void Setup()
    {
        _flat = new World();
        for (int i = 0; i < 250; i++)
        {
            var o = new SceneObject("mover" + i);
            o.transform.MoveTo(new Vector3(i, 1, 0), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
            o.transform.ScaleTo(1.5f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            o.transform.LocalRotateTo(new Vector3(0, 180, 0), 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            Tweens.To(() => _sink, v => _sink = v, 10f, 1.3f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Restart).SetTarget(o);
        }

        _nested = new World();
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("seq" + i);
            var s = Tweens.Sequence();
            for (int k = 0; k < 5; k++)
            {
                s.Append(o.transform.MoveX(k, 0.2f));
                s.Join(o.transform.ScaleTo(1f + k * 0.1f, 0.2f));
            }
            s.SetLoops(-1, LoopType.Yoyo);
        }
        WarmUp(_flat);
        WarmUp(_nested);
    }

    private static void WarmUp(World w)
    {
        // First advances read the start values; measure steady running state.
        for (int i = 0; i < 3; i++) w.tweens.Tick(1 / 60f, 1 / 60f);
    }

    [Benchmark]
    public float Tick1000Tweens()
    {
        _flat.tweens.Tick(1 / 60f, 1 / 60f);
        return _sink;
    }

    [Benchmark]
    public void Tick1000TweensIn100Sequences() => _nested.tweens.Tick(1 / 60f, 1 / 60f);
}
