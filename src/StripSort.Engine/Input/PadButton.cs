namespace StripSort.Engine.Input;

/// <summary>The gamepad buttons the game listens to, in the standard layout (A the lower face button).</summary>
public enum PadButton
{
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    A,
    B,
    LeftShoulder,
    RightShoulder,
}
