using System;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Dwellara.Engine.Tweening;
using Xunit;

namespace Dwellara.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void SteadyFrame_With200RunningTweens_AllocatesNothing()
    {
        using var engine = new TestEngine();
        var values = new float[50];
        for (var i = 0; i < 150; i++)
        {
            var t = new GameObject("tweened" + i).transform;
            t.DOMove(new Vector3(i, 1f, 0f), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }
        for (var i = 0; i < values.Length; i += 5)
        {
            var s = Tweens.Sequence().SetLoops(-1);
            for (var j = i; j < i + 5; j++)
            {
                var k = j;
                s.Append(Tweens.To(() => values[k], x => values[k] = x, 1f, 0.3f).SetEase(Ease.OutBack));
                s.AppendCallback(() => values[k] = 0f);
            }
        }
        for (var i = 0; i < 10; i++)
            engine.Host.Step();

        // A per-frame allocation shows in every window; a one-off runtime cost (a late method compile under
        // load) shows in one at most, so the cleanest of three windows is what the frame costs.
        var allocated = long.MaxValue;
        for (var window = 0; window < 3 && allocated != 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 300; i++)
                engine.Host.Step();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.Equal(160, Tweens.PlayingCount);
    }
}
