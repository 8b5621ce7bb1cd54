namespace NimboEngine;

/// <summary>What a clip does past its end. Clamp and Once are one mode under two names.</summary>
public enum WrapMode
{
    Default = 0,
    Clamp = 1,
    Once = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}

/// <summary>Which running animations a legacy play stops.</summary>
public enum PlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}

/// <summary>When a queued legacy animation starts.</summary>
public enum QueueMode
{
    CompleteOthers = 0,
    PlayNow = 2,
}

/// <summary>How much of an animator runs while none of its renderers is seen.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate = 0,
    BasedOnRenderers = 1,
    CullUpdateTransforms = 1,
    CullCompletely = 2,
}

public enum AnimationCullingType
{
    AlwaysAnimate = 0,
    BasedOnRenderers = 1,
}

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

public enum AnimatorConditionMode
{
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}
