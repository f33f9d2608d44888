/*
 * Times host frames while endless tweens keep running: transforms that move back and forth, and
 * sequences that drive slots of a float array. Setup starts them and runs ten frames before
 * anything is measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;

namespace Dwellara.Benchmarks;

/// <summary>One frame with 200 running tweens: 150 endless transform moves and 10 looping sequences of 5 tweens.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly float[] _values = new float[50];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SilentLog());
        for (var i = 0; i < 150; i++)
        {
            var t = new GameObject("tweened" + i).transform;
            t.DOMove(new Vector3(i, 1f, 0f), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }
        for (var i = 0; i < _values.Length; i += 5)
        {
            var s = Tweens.Sequence().SetLoops(-1);
            for (var j = i; j < i + 5; j++)
            {
                // The lambdas need a copy for each pass: they would otherwise share j, which has
                // moved on by the time they run.
                var k = j;
                s.Append(Tweens.To(() => _values[k], x => _values[k] = x, 1f, 0.3f).SetEase(Ease.OutBack));
                // Puts the slot back to 0, so that the next loop has a way to go again.
                s.AppendCallback(() => _values[k] = 0f);
            }
        }
        for (var i = 0; i < 10; i++)
            _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWith200Tweens() => _host.Step(1f / 60f);
}
