/*
 * Tests how tweens and sequences are started, paused, killed, reversed and restarted, and how they
 * react to destroyed objects and throwing callbacks. The tests create a TestEngine, animate a
 * local variable or a transform, step the engine by hand and compare values, callback order or log
 * lines. A tween's first step starts it at time zero, so reaching time T takes one step more than
 * T divided by the step length. Misuse, such as controlling a nested tween, is expected to leave
 * the state alone and log a warning.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Dwellara.Engine.Tweening;
using Xunit;

namespace Dwellara.Engine.Tests.Tweening;

public class TweenControlTests
{
    /// <summary>
    /// The frame count is one starting frame plus the length divided by the step: 1 + 60 = 61, and
    /// 1 + 3 = 4 for 0.3 at 0.1. A length of zero completes in the starting frame itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, 61)]
    [InlineData(0.3f, 0.1f, 4)]
    [InlineData(0f, 0.1f, 1)]
    public void Tween_CompletesAtTheFirstFrameWhoseTimeReachesItsFirstUpdatePlusItsLength(float duration, float dt, int frames)
    {
        using var engine = new TestEngine();
        var v = 0f;
        var completedAt = -1;
        Tweens.To(() => v, x => v = x, 1f, duration).OnComplete(() => completedAt = engine.Engine.Time.frameCount);

        // Two spare frames let a late or repeated completion show up as a wrong frame number.
        for (var i = 0; i < frames + 2; i++)
            engine.Host.Step(dt);

        Assert.Equal(frames, completedAt);
        Assert.Equal(1f, v);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 12f)]
    public void From_JumpsToTheEndGiven_AddedWhenRelative_AndAnimatesBackToTheCurrentValue(bool relative, float jumpedTo)
    {
        using var engine = new TestEngine();
        var v = 2f;
        // From comes last because it jumps at once, using the relative flag as set by then: to 10,
        // or to 2 + 10 = 12. The value that v held before, 2, becomes the end.
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetRelative(relative).From();
        Assert.Equal(jumpedTo, v);

        // 61 frames are enough for one second at this step; the rest show that the value stays
        // put.
        for (var i = 0; i < 70; i++)
            engine.Host.Step(1f / 60f);
        Assert.Equal(2f, v);
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 7f)]
    public void FromAValue_JumpsToIt_AddedWhenRelative_AndIgnoresTheTweensOwnRelativeFlag(bool relative, float jumpedTo)
    {
        using var engine = new TestEngine();
        var v = 2f;
        // The tween's own flag is set to the opposite of the argument, so the result shows which
        // of the two counts: 5 when absolute, 2 + 5 = 7 when relative.
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetRelative(!relative).From(5f, relative);
        Assert.Equal(jumpedTo, v);

        for (var i = 0; i < 70; i++)
            engine.Host.Step(1f / 60f);
        Assert.Equal(2f, v);
    }

    [Fact]
    public void From_OnAStartedTween_IsIgnoredWithAWarning()
    {
        var log = new CapturingLog();
        using var engine = new TestEngine(log);
        var v = 2f;
        var tween = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear);
        // The first step starts the tween and the second moves v from 2 to about 4, so a jump by
        // From would be visible.
        engine.Host.Step(0.25f);
        engine.Host.Step(0.25f);
        var before = v;

        tween.From();
        tween.From(0f);

        Assert.Equal(before, v);
        Assert.Equal(2, log.Lines.Count(l => l.Text == "Tween: From ignored on a tween that has started."));
    }

    [Fact]
    public void TweenMadeDuringTheTweenStep_FirstUpdatesNextFrame()
    {
        using var engine = new TestEngine();
        float a = 0f, b = 0f;
        Tweener<float>? second = null;
        // The zero-length tween completes in the first step, so the second tween is made while
        // tweens are being updated.
        Tweens.To(() => a, x => a = x, 1f, 0f).OnComplete(() =>
            second = Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear).OnStart(() => b = 0.5f));
        engine.Host.Step(0.25f);
        Assert.NotNull(second);
        Assert.False(second!.IsComplete);
        // Still 0, because OnStart, which would set b to 0.5, has not run yet.
        Assert.Equal(0f, b);

        engine.Host.Step(0.25f);
        // OnStart runs before the start value is read, so the tween goes from 0.5 to 1 and half
        // its length later stands at 0.75.
        Assert.Equal(0.5f, b);
        engine.Host.Step(0.5f);
        Assert.Equal(0.75f, b);
    }

    [Fact]
    public void Kill_ByTargetOrId_KillsRootTweensOnly()
    {
        using var engine = new TestEngine();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var moveA = a.DOMove(Vector3.One, 1f);
        var scaleA = a.DOScale(2f, 1f);
        var moveB = b.DOMove(Vector3.One, 1f);
        var nestedA = a.DOLocalMoveY(3f, 1f);
        // Appending makes the move a child of the sequence, so killing by its target no longer
        // reaches it.
        var ui = Tweens.Sequence().SetId("UI").Append(nestedA);
        engine.Host.Step();

        Assert.True(Tweens.IsTweening(a));
        // Counts the move and the scale; the nested move shares the target but is left running.
        Assert.Equal(2, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        Assert.False(moveA.IsActive);
        Assert.False(scaleA.IsActive);
        Assert.True(moveB.IsActive);
        Assert.True(nestedA.IsActive);

        Assert.True(Tweens.IsTweening("UI"));
        // Completing first carries the nested move to its end, which is why Y is 3 although the
        // sequence had barely begun.
        Assert.Equal(1, Tweens.Kill("UI", complete: true));
        Assert.Equal(3f, a.localPosition.Y);
        Assert.False(ui.IsActive);
        Assert.Equal(1, b.DOKill());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void DestroyedTargetOrLink_KillsTheTweenSilentlyAtTheDestroy()
    {
        using var engine = new TestEngine();
        var go = new GameObject("mover");
        var linked = new GameObject("owner");
        var calls = new List<string>();
        var move = go.transform.DOMove(Vector3.One, 1f).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        var v = 0f;
        var other = Tweens.To(() => v, x => v = x, 1f, 1f).SetLink(linked).OnKill(() => calls.Add("kill2"));
        engine.Host.Step();

        // The tween must be inactive right after the call, without another step.
        EngineObject.Destroy(go);
        Assert.False(move.IsActive);
        // The two objects are unrelated, so destroying one must leave the other's tween running.
        Assert.True(other.IsActive);
        EngineObject.Destroy(linked);
        Assert.False(other.IsActive);
        // Runs past both lengths, so a tween still alive would have called OnComplete or OnKill by
        // now.
        engine.Host.Advance(2f);

        Assert.Empty(calls);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(engine.Log.Texts(LogLevel.Exception));
    }

    [Fact]
    public void DestroyedTargetInsideASequence_IsSkippedWhileTheSequenceGoesOn()
    {
        using var engine = new TestEngine();
        var go = new GameObject("mover");
        var v = 0f;
        var done = false;
        var s = Tweens.Sequence()
            .Append(go.transform.DOMoveX(5f, 0.5f))
            .Append(Tweens.To(() => v, x => v = x, 1f, 0.5f))
            .OnComplete(() => done = true);
        // Starts the sequence, so the target is destroyed while its move is the current item.
        engine.Host.Step(0.25f);
        EngineObject.Destroy(go);
        // Longer than the two half-second items together, so the second tween can reach its end
        // and OnComplete can run.
        engine.Host.Advance(1.5f, 0.25f);

        Assert.True(done);
        Assert.Equal(1f, v);
        Assert.False(s.IsActive);
        Assert.Empty(engine.Log.Texts(LogLevel.Exception));
    }

    [Fact]
    public void UnscaledTween_RunsWhileTheTimeScaleIsZero()
    {
        using var engine = new TestEngine();
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Starts both tweens at normal speed; the half second that follows has a time scale of
        // zero.
        engine.Host.Step(0.5f);
        Dwellara.Engine.Time.Time.timeScale = 0f;
        engine.Host.Step(0.5f);

        // A scaled tween gets a delta of 0 here, while SetUpdate(true) makes the other count the
        // full 0.5.
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled);
    }

    [Fact]
    public void Pause_HoldsTheTween_AndPlayOnAPlayingTweenDoesNothing()
    {
        using var engine = new TestEngine();
        var v = 0f;
        var plays = 0;
        var t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).OnPlay(() => plays++);
        engine.Host.Step(0.25f);
        // The second step brings v to 0.25, the value the pause has to hold.
        engine.Host.Step(0.25f);
        t.Play();
        t.Pause();
        engine.Host.Step(0.25f);
        Assert.Equal(0.25f, v);
        Assert.False(t.IsPlaying);

        t.Play();
        engine.Host.Step(0.25f);
        Assert.Equal(0.5f, v);
        // Neither the Play on a running tween nor the resume after the pause raises OnPlay again.
        Assert.Equal(1, plays);
    }

    [Fact]
    public void ControlCallsOnANestedTween_AreIgnoredWithAWarning()
    {
        using var engine = new TestEngine();
        var v = 0f;
        var child = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        var s = Tweens.Sequence().Append(child);
        engine.Host.Step(0.5f);

        // The sequence owns the child's time, so these three calls must change nothing and log one
        // warning apiece.
        child.Kill();
        child.Pause();
        child.Complete();
        engine.Host.Step(0.5f);

        Assert.True(child.IsActive);
        // The child has moved on with its sequence: one starting step, then half of its second.
        Assert.Equal(0.5f, v);
        Assert.Equal(3, engine.Log.Texts(LogLevel.Warning).Count);
        Assert.Contains("Kill ignored on a tween inside a sequence", engine.Log.Texts(LogLevel.Warning)[0]);
        Assert.True(s.IsActive);
    }

    [Fact]
    public void Placing_IsRefusedForAStartedTweenAndAfterTheSequenceStarted()
    {
        using var engine = new TestEngine();
        var v = 0f;
        var started = Tweens.To(() => v, x => v = x, 1f, 1f);
        // An interval is enough to give the sequence a length, so it is started and still running
        // after the step.
        var s = Tweens.Sequence().AppendInterval(5f);
        engine.Host.Step();

        // Refused because the sequence has started; the next line is refused because the tween
        // has. That makes two warnings.
        s.Append(Tweens.To(() => v, x => v = x, 1f, 1f));
        Tweens.Sequence().Append(started);

        // The interval isn't counted as an item, so 0 means that the append added nothing.
        Assert.Equal(0, s.ItemCount);
        Assert.False(started.IsNested);
        Assert.Equal(2, engine.Log.Texts(LogLevel.Warning).Count);
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndTheNextCallbackRuns()
    {
        using var engine = new TestEngine();
        var ran = new List<string>();
        var s = Tweens.Sequence();
        // Both callbacks sit at time zero and fall due in the same step, so the first one's
        // exception could cut off the second.
        s.AppendCallback(() => throw new InvalidOperationException("boom"));
        s.AppendCallback(() => ran.Add("next"));
        engine.Host.Step();

        Assert.Equal(new[] { "next" }, ran);
        Assert.Equal(new[] { "InvalidOperationException: boom" }, engine.Log.Texts(LogLevel.Exception));
    }

    [Fact]
    public void ThrowingSetter_EndsTheTweenWithOneLogLine()
    {
        using var engine = new TestEngine();
        // The setter throws on its first use. The tween must end there, or the remaining frames
        // would log the same exception again.
        var t = Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        engine.Host.Advance(0.5f);

        Assert.False(t.IsActive);
        Assert.Single(engine.Log.Texts(LogLevel.Exception));
    }

    [Fact]
    public void CareerPanelSequence_PlayedBackwards_RestoresTheGridExactly()
    {
        using var engine = new TestEngine();
        var panel = new GameObject("panel");
        var chosen = new GameObject("chosen").transform;
        var other = new GameObject("other").transform;
        var gridLayoutOn = true;
        float gridAlpha = 1f, panelAlpha = 1f;
        var order = new List<string>();
        chosen.position = new Vector3(1f, 2f, 0f);

        // Without this the sequence would be killed on completing and could not be played
        // backwards.
        var s = Tweens.Sequence().SetAutoKill(false);
        s.AppendCallback(() =>
        {
            order.Add("first");
            panel.SetActive(false);
            gridLayoutOn = true;
            // Set before the fade-in below starts, so the fade reads 0 as its start and returns to
            // 0 on the way back.
            panelAlpha = 0f;
        });
        s.AppendCallback(() =>
        {
            order.Add("second");
            panel.SetActive(true);
            gridLayoutOn = false;
        });
        // Join puts the scale alongside the move. The three groups last 0.25, 0.25 and 0.5
        // seconds, so 1.5 seconds cover the whole run.
        s.Append(chosen.DOMove(new Vector3(5f, 5f, 0f), 0.25f)).Join(other.DOScale(0f, 0.25f));
        s.Append(chosen.DOScale(0.98f, 0.25f));
        s.Append(Tweens.To(() => gridAlpha, a => gridAlpha = a, 0f, 0.5f)).Join(Tweens.To(() => panelAlpha, a => panelAlpha = a, 1f, 0.5f));
        engine.Host.Advance(1.5f, 0.1f);

        Assert.True(s.IsComplete);
        Assert.Equal((0f, 1f, false, true), (gridAlpha, panelAlpha, gridLayoutOn, panel.activeSelf));
        Assert.Equal(new Vector3(5f, 5f, 0f), chosen.position);

        s.PlayBackwards();
        engine.Host.Advance(1.5f, 0.1f);

        // Going back, the callbacks run again in reverse order; their effects are not undone.
        Assert.Equal(new[] { "first", "second", "second", "first" }, order);
        // The tweens return to their start values. "first" runs last, so its settings are what
        // remain: panel hidden, layout on, panel alpha 0.
        Assert.Equal((1f, 0f, true, false), (gridAlpha, panelAlpha, gridLayoutOn, panel.activeSelf));
        Assert.Equal(new Vector3(1f, 2f, 0f), chosen.position);
        Assert.Equal(Vector3.One, chosen.localScale);
        Assert.Equal(Vector3.One, other.localScale);
        // Reaching the start stops the sequence but doesn't kill it.
        Assert.True(s.IsActive);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void TransformShortcuts_LandOnTheirEnds()
    {
        using var engine = new TestEngine();
        var t = new GameObject("t").transform;
        var child = new GameObject("c").transform;
        // Parented, so that the child's local move is checked while its parent moves, turns and
        // scales.
        child.SetParent(t);
        t.position = new Vector3(10f, 0f, 0f);
        t.DOMove(new Vector3(1f, 2f, 3f), 0.5f);
        child.DOLocalMove(new Vector3(0f, 1f, 0f), 0.5f);
        t.DOScale(new Vector3(2f, 3f, 4f), 0.5f);
        t.DORotate(new Vector3(0f, 90f, 0f), 0.5f);
        var spins = new GameObject("spin").transform;
        // A turn of 270 degrees must go the long way round; the shortest path to the same rotation
        // would be 90 degrees backwards.
        spins.DOLocalRotateAdd(new Vector3(0f, 270f, 0f), 0.5f).SetEase(Ease.Linear);
        var jumper = new GameObject("jump").transform;
        jumper.DOLocalJump(new Vector3(4f, 0f, 0f), 2f, 1, 1f);

        engine.Host.Step(0.25f);
        engine.Host.Step(0.25f);
        // Two steps put 0.25 of the 0.5 seconds behind it: half of 270 is 135.
        Assert.Equal(135f, spins.localEulerAngles.Y, 3);
        engine.Host.Step(0.25f);
        // Half of the one-second jump has passed: X is halfway to 4 and Y is at the top, the
        // height of 2.
        Assert.Equal(2f, jumper.localPosition.X, 4);
        Assert.Equal(2f, jumper.localPosition.Y, 4);
        engine.Host.Advance(1f, 0.25f);

        Assert.Equal(new Vector3(1f, 2f, 3f), t.position);
        Assert.Equal(new Vector3(0f, 1f, 0f), child.localPosition);
        Assert.Equal(new Vector3(2f, 3f, 4f), t.localScale);
        Assert.Equal(90f, t.eulerAngles.Y, 3);
        Assert.Equal(270f, spins.localEulerAngles.Y, 3);
        // Y is back at exactly 0, so the jump's height leaves nothing behind at the landing.
        Assert.Equal(new Vector3(4f, 0f, 0f), jumper.localPosition);
    }

    [Fact]
    public void Restart_ReplaysFromTheStartWithItsTimeZeroItems()
    {
        using var engine = new TestEngine();
        var v = 0f;
        var starts = 0;
        // Keeps the completed sequence alive, so that Restart has something to replay.
        var s = Tweens.Sequence().SetAutoKill(false);
        s.AppendCallback(() => starts++);
        s.Append(Tweens.To(() => v, x => v = x, 4f, 1f).SetEase(Ease.Linear));
        engine.Host.Advance(1.5f, 0.5f);
        Assert.Equal(4f, v);

        s.Restart();
        // Restart puts the value back at once, before the next step.
        Assert.Equal(0f, v);
        engine.Host.Step(0.5f);
        engine.Host.Step(0.5f);

        // The callback at time zero runs again on the replay, which makes two. The first step
        // restarts at zero and the second reaches 0.5 seconds, so v is half of 4.
        Assert.Equal(2, starts);
        Assert.Equal(2f, v);
    }
}
