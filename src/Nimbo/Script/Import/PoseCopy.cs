namespace Lua4Nimbo;

/// <summary>
/// What a transform getter behind a native front end returns, for the copy of the pose kept outside managed code
/// (<see cref="NativeFrontAttribute(PoseCopy)"/>). Each names one slot of the copy: getters marked alike must return
/// the same floats.
/// </summary>
public enum PoseCopy
{
    None,
    Position,
    Rotation,
    LocalPosition,
    LocalRotation,
    EulerAngles,
    Forward,
}
