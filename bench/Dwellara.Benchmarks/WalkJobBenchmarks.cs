/*
 * Times the scheduling and completion of a job that writes a position for each slot in use, once
 * per scheduler mode. Setup fills the transform array and the leg array in the same order, because
 * the job finds a transform's leg by its index. Each call advances a time that is kept between
 * calls and starts over after 6.
 */
using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Jobs;
using Dwellara.Engine.Objects;

namespace Dwellara.Benchmarks;

/// <summary>One walk-job step over 2,500 slots: schedule, evaluate a timed straight leg per slot, complete.</summary>
[MemoryDiagnoser]
public class WalkJobBenchmarks
{
    private const int Slots = 2_500;

    private HeadlessHost _host = null!;
    private TransformAccessArray _array = null!;
    private JobScheduler _scheduler = null!;
    private Leg[] _legs = null!;
    private float _time;

    [Params(JobMode.Immediate, JobMode.Parallel)]
    public JobMode Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SilentLog());
        _array = new TransformAccessArray(Slots);
        _legs = new Leg[Slots];
        for (var i = 0; i < Slots; i++)
        {
            _array.Add(new GameObject("walker").transform);
            var start = new Vector3(i % 50, 0, i / 50);
            // Slots 0, 7, 14 and so on are marked not in use, 358 of the 2,500; the others start
            // 0.001 apart per index and cover a distance of 5 in a duration of 5.
            _legs[i] = new Leg(i % 7 == 0 ? 0 : 1, start, start + new Vector3(3, 0, 4), startTime: i * 0.001, duration: 5.0);
        }
        _scheduler = new JobScheduler(new SilentLog(), Mode);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _array.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void WalkJobStep2500()
    {
        _time += 0.016f;
        // Starting over keeps waiting, walking and finished legs in the mix; without it every leg
        // would be over by 7.5 and only the end branch would be timed.
        if (_time > 6f)
            _time = 0f;
        _scheduler.Schedule(new WalkJob(_legs, _time), _array).Complete();
    }

    private readonly struct Leg
    {
        public Leg(int inUse, Vector3 start, Vector3 end, double startTime, double duration)
        {
            InUse = inUse;
            Start = start;
            Displacement = end - start;
            End = end;
            StartTime = startTime;
            Duration = duration;
        }

        public int InUse { get; }

        public Vector3 Start { get; }

        public Vector3 End { get; }

        public Vector3 Displacement { get; }

        public double StartTime { get; }

        public double Duration { get; }
    }

    private readonly struct WalkJob : ITransformJob
    {
        private readonly Leg[] _legs;
        private readonly float _time;

        public WalkJob(Leg[] legs, float time)
        {
            _legs = legs;
            _time = time;
        }

        public void Execute(int index, ref TransformAccess transform)
        {
            ref readonly var leg = ref _legs[index];
            if (leg.InUse < 1)
                return;
            // This case also keeps a zero or NaN duration out of the division below. Slot 1000
            // starts at 1.0 from (0, 0, 20): at time 3.5 it is halfway, at (1.5, 0, 22).
            if (leg.StartTime > _time || leg.Duration == 0 || double.IsNaN(leg.Duration))
                transform.Position = leg.Start;
            else if (_time > leg.StartTime + leg.Duration)
                transform.Position = leg.End;
            else
                transform.Position = leg.Start + leg.Displacement * (float)((_time - leg.StartTime) / leg.Duration);
        }
    }
}
