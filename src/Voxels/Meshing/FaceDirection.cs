namespace Voxels;

/// <summary>
/// A face direction as a type, so the mesher's per-face code is compiled once per direction
/// with its padded-array steps as constants. Side1 and Side2 step from the cell in front of the
/// face toward corner k (0..3, in the order of the face's corners) along its two tangent axes.
/// </summary>
internal interface IFaceDirection
{
    static abstract int F { get; }
    static abstract int Front { get; }
    static abstract int Side1(int k);
    static abstract int Side2(int k);
}

internal readonly struct FacePosX : IFaceDirection
{
    public static int F => 0;
    public static int Front => 1;
    public static int Side1(int k) => k is 1 or 2 ? MeshSteps.Y : -MeshSteps.Y;
    public static int Side2(int k) => k >= 2 ? MeshSteps.Z : -MeshSteps.Z;
}

internal readonly struct FaceNegX : IFaceDirection
{
    public static int F => 1;
    public static int Front => -1;
    public static int Side1(int k) => k is 1 or 2 ? MeshSteps.Y : -MeshSteps.Y;
    public static int Side2(int k) => k <= 1 ? MeshSteps.Z : -MeshSteps.Z;
}

internal readonly struct FacePosY : IFaceDirection
{
    public static int F => 2;
    public static int Front => MeshSteps.Y;
    public static int Side1(int k) => k >= 2 ? 1 : -1;
    public static int Side2(int k) => k is 1 or 2 ? MeshSteps.Z : -MeshSteps.Z;
}

internal readonly struct FaceNegY : IFaceDirection
{
    public static int F => 3;
    public static int Front => -MeshSteps.Y;
    public static int Side1(int k) => k <= 1 ? 1 : -1;
    public static int Side2(int k) => k is 1 or 2 ? MeshSteps.Z : -MeshSteps.Z;
}

internal readonly struct FacePosZ : IFaceDirection
{
    public static int F => 4;
    public static int Front => MeshSteps.Z;
    public static int Side1(int k) => k <= 1 ? 1 : -1;
    public static int Side2(int k) => k is 1 or 2 ? MeshSteps.Y : -MeshSteps.Y;
}

internal readonly struct FaceNegZ : IFaceDirection
{
    public static int F => 5;
    public static int Front => -MeshSteps.Z;
    public static int Side1(int k) => k >= 2 ? 1 : -1;
    public static int Side2(int k) => k is 1 or 2 ? MeshSteps.Y : -MeshSteps.Y;
}

/// <summary>Steps through the mesher's padded 18³ arrays (x is 1).</summary>
internal static class MeshSteps
{
    public const int Z = 18, Y = 18 * 18;
}
