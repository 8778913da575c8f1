namespace Engine;

public static partial class Input
{
    /// <summary>Pointer axes per pixel of mouse travel.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    /// <summary>
    /// A named axis: "Mouse X" and "Mouse Y" are this frame's pointer travel (right and up positive),
    /// "Mouse ScrollWheel" the wheel; any other name is 0.
    /// </summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Mouse X" => mousePositionDelta.X * MouseAxisPerPixel,
        "Mouse Y" => mousePositionDelta.Y * MouseAxisPerPixel,
        "Mouse ScrollWheel" => mouseScrollDelta.Y,
        _ => 0f,
    };
}

public enum CursorLockMode
{
    /// <summary>The pointer moves freely.</summary>
    None = 0,
    /// <summary>The pointer is held in the window and hidden; its travel still reaches the mouse axes.</summary>
    Locked = 1,
    /// <summary>The pointer stays inside the window.</summary>
    Confined = 2,
}

/// <summary>The pointer's lock and visibility; the window applies them every frame.</summary>
public static class Cursor
{
    public static CursorLockMode lockState { get; set; }

    public static bool visible { get; set; } = true;

    internal static void Reset()
    {
        lockState = CursorLockMode.None;
        visible = true;
    }
}
