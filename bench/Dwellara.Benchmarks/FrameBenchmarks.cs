/*
 * Times one engine step over 1,000 Spinner behaviours that count frames, while every tenth also
 * holds a coroutine in a long wait.
 */
using System;
using System.Collections;
using BenchmarkDotNet.Attributes;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Routines;

namespace Dwellara.Benchmarks;

/// <summary>One steady frame: 1,000 objects with Update and 100 routines waiting far in the future.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SilentLog());
        for (var i = 0; i < 1000; i++)
        {
            var spinner = new GameObject("spinner" + i).AddComponent<Spinner>();
            if (i % 10 == 0)
                spinner.StartCoroutine(Spinner.Sleep());
        }
        // Ten steps before measuring keep first-frame work out of the timings.
        for (var i = 0; i < 10; i++)
            _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void SteadyFrame() => _host.Step(1f / 60f);

    private sealed class Spinner : Behaviour
    {
        private int _frames;

        protected override void Update() => _frames++;

        public static IEnumerator Sleep()
        {
            // At 1/60 s a step this wait spans about 60 million steps, so the routines stay
            // pending while the benchmark runs.
            yield return new WaitForSeconds(1e6f);
        }
    }
}
