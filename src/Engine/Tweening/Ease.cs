namespace Engine.Tweening;

/// <summary>Shape of a tween's progress from 0 to 1.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>What happens when a loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start values.</summary>
    Restart,
    /// <summary>Play backwards, then forwards again.</summary>
    Yoyo,
    /// <summary>Carry on from the end: each loop adds the change once more.</summary>
    Incremental,
}

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest arc to the end orientation (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Each Euler angle runs from its start to its end value as given, so 0 to 720 spins twice.</summary>
    FastBeyond360,
}

/// <summary>How a path passes through its points.</summary>
public enum PathType
{
    /// <summary>Straight segments.</summary>
    Linear,
    /// <summary>A smooth Catmull-Rom curve through every point.</summary>
    CatmullRom,
}
