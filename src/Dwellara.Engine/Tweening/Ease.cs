namespace Dwellara.Engine.Tweening;

/// <summary>The easing curves a tween can follow. Tweens default to <see cref="OutQuad"/>, sequences to <see cref="Linear"/>.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    /// <summary>Overshoot is the amplitude (1 unless given); the period defaults to 0.3.</summary>
    InElastic,
    OutElastic,
    /// <summary>Overshoot is the amplitude (1 unless given); the period defaults to 0.45.</summary>
    InOutElastic,
    /// <summary>Pulls back before leaving; overshoot 1.70158 unless given.</summary>
    InBack,
    /// <summary>Passes the end and settles back; overshoot 1.70158 unless given.</summary>
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    /// <summary>|sin(nπt/2)| with n flashes given as the overshoot (1 unless given): an even n returns to the start.</summary>
    Flash,
    /// <summary>Flashes whose swings shrink toward where <see cref="Flash"/> with the same n ends.</summary>
    OutFlash,
}

/// <summary>A custom ease: the progress (usually 0..1, may overshoot) at time elapsed of duration.</summary>
public delegate float EaseFunction(float elapsed, float duration, float overshoot, float period);

/// <summary>How a tween repeats: from the start, back and forth, or each leg continuing from the last one's end.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
    Incremental,
}

/// <summary>How a rotation tween turns: along the shortest arc to the end, or through the Euler angles as written.</summary>
public enum RotateMode
{
    Shortest,
    Euler,
}
