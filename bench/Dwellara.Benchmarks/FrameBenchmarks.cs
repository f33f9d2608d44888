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
            yield return new WaitForSeconds(1e6f);
        }
    }

    private sealed class SilentLog : ILog
    {
        public bool Enabled => false;
        public event Action<string, string, LogLevel>? MessageReceived { add { } remove { } }
        public void Info(string message, object? context = null) { }
        public void Info(string format, params object?[] args) { }
        public void Warning(string message, object? context = null) { }
        public void Warning(string format, params object?[] args) { }
        public void Error(string message, object? context = null) { }
        public void Error(string format, params object?[] args) { }
        public void Exception(Exception exception, object? context = null) { }
        public string CurrentStackTrace() => "";
    }
}
