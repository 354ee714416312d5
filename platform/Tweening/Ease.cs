namespace Platform.Tweening;

/// <summary>How a tween's progress (0..1) maps to its value's progress.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>What a tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and runs again.</summary>
    Restart,
    /// <summary>Runs to the end and back again: one loop is a round trip, so a yoyo tween ends where it started.</summary>
    Yoyo,
    /// <summary>Each loop starts where the previous one ended.</summary>
    Incremental,
}

/// <summary>How a rotation tween travels to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations.</summary>
    Fast,
    /// <summary>Each Euler angle moves linearly to its end value, turning more than 360 degrees when asked.</summary>
    FastBeyond360,
}
