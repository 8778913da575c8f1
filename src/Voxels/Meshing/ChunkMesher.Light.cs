using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Voxels;

/// <summary>
/// Brightness of face corners: smooth light averaged over the open cells around a vertex in the
/// layer in front of the face, darkened by ambient occlusion and by the face's direction, as
/// one byte per corner.
/// </summary>
internal sealed partial class ChunkMesher
{
    private static readonly float[] LightCurve = BuildCurve();
    private static ReadOnlySpan<float> AoCurve => [0.55f, 0.72f, 0.86f, 1f];
    private static ReadOnlySpan<float> FaceShade => [0.86f, 0.86f, 1f, 0.62f, 0.76f, 0.76f];

    // Corners of each face (bottom-left, top-left, top-right, bottom-right seen from outside, clockwise).
    private static readonly Vector3[][] FaceCorners =
    [
        [new(1, 0, 0), new(1, 1, 0), new(1, 1, 1), new(1, 0, 1)],
        [new(0, 0, 1), new(0, 1, 1), new(0, 1, 0), new(0, 0, 0)],
        [new(0, 1, 0), new(0, 1, 1), new(1, 1, 1), new(1, 1, 0)],
        [new(1, 0, 0), new(1, 0, 1), new(0, 0, 1), new(0, 0, 0)],
        [new(1, 0, 1), new(1, 1, 1), new(0, 1, 1), new(0, 0, 1)],
        [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)],
    ];

    // Per face and corner (f * 4 + k): the corner's offset from the cell's lowest corner.
    private static readonly Vector3[] CornerOffset = BuildCornerOffsets();
    // The same offsets as bits: x in bit 0, y in bit 1, z in bit 2.
    private static readonly byte[] CornerBits = BuildCornerBits();
    // Per face, whether the texture's u (rather than v) grows with x at the corners as written.
    private static readonly bool[] UFollowsX = BuildUFollowsX();

    // The tables below are built with plain loops: generic queries here were compiled as the
    // first world started.
    private static Vector3[] BuildCornerOffsets()
    {
        var r = new Vector3[24];
        for (int f = 0; f < 6; f++)
        for (int k = 0; k < 4; k++) r[f * 4 + k] = FaceCorners[f][k];
        return r;
    }

    private static byte[] BuildCornerBits()
    {
        var r = new byte[CornerOffset.Length];
        for (int i = 0; i < r.Length; i++)
        {
            var o = CornerOffset[i];
            r[i] = (byte)((int)o.X | (int)o.Y << 1 | (int)o.Z << 2);
        }
        return r;
    }

    private static bool[] BuildUFollowsX()
    {
        var r = new bool[6];
        for (int f = 0; f < 6; f++)
        {
            bool all = true;
            for (int k = 0; k < 4; k++) all &= ((CornerBits[f * 4 + k] & 1) != 0) == (k >= 2);
            r[f] = all;
        }
        return r;
    }

    private static float[] BuildCurve()
    {
        var c = new float[16];
        for (int i = 0; i < 16; i++) c[i] = 0.07f + 0.93f * MathF.Pow(0.82f, 15 - i);
        return c;
    }

    // Brightness for a light sum over n cells (n 1..4), on the light curve.
    private static readonly float[] AverageLight = BuildAverageLight();

    private static float[] BuildAverageLight()
    {
        var r = new float[61 * 5];
        for (int sum = 0; sum <= 60; sum++)
        for (int n = 1; n <= 4; n++)
        {
            float l = Math.Min(15f, sum / (float)n);
            int li = (int)l;
            float fr = l - li;
            r[sum * 5 + n] = li >= 15 ? LightCurve[15] : LightCurve[li] + (LightCurve[li + 1] - LightCurve[li]) * fr;
        }
        return r;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Per face, index (sum * 5 + n) * 4 + ao: brightness times occlusion times the face's shade, as a byte.
    private static readonly byte[] SmoothBytes = BuildSmoothBytes();
    // Per face, index light level: flat light times the face's shade, as a byte.
    private static readonly byte[] FlatBytes = BuildFlatBytes();
    private const int SmoothPerFace = 61 * 5 * 4;

    private static byte[] BuildSmoothBytes()
    {
        var r = new byte[6 * SmoothPerFace];
        for (int f = 0; f < 6; f++)
        for (int i = 0; i < AverageLight.Length; i++)
        for (int ao = 0; ao < 4; ao++)
            r[f * SmoothPerFace + i * 4 + ao] = ToByte(AverageLight[i] * AoCurve[ao] * FaceShade[f]);
        return r;
    }

    private static byte[] BuildFlatBytes()
    {
        var r = new byte[6 * 16];
        for (int f = 0; f < 6; f++)
        for (int l = 0; l < 16; l++) r[f * 16 + l] = ToByte(LightCurve[l] * FaceShade[f]);
        return r;
    }

    /// <summary>
    /// The four corners of face <paramref name="f"/> of padded cell <paramref name="pi"/>:
    /// brightness bytes in bits 0..31 (corner k at 8k) and occlusion levels 0..3 in bits 32..39
    /// (corner k at 32 + 2k). Without smooth lighting every corner takes the light in front.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ulong Corners(int pi, int f) => _t.smoothLighting ? SmoothCornersAny(pi, f) : FlatCorners(pi, f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ulong FlatCorners(int pi, int f)
    {
        ulong b = FlatBytes[f * 16 + (_info[pi + FaceStep[f]] & 15)];
        return b * 0x01010101UL | (0xFFUL << 32);
    }

    private ulong SmoothCornersAny(int pi, int f) => f switch
    {
        0 => SmoothCorners<FacePosX>(pi),
        1 => SmoothCorners<FaceNegX>(pi),
        2 => SmoothCorners<FacePosY>(pi),
        3 => SmoothCorners<FaceNegY>(pi),
        4 => SmoothCorners<FacePosZ>(pi),
        _ => SmoothCorners<FaceNegZ>(pi),
    };

    /// <summary>Smooth corners of a face of direction <typeparamref name="TF"/>, its steps constants.
    /// The four corners are worked out side by side, one lane each.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ulong SmoothCorners<TF>(int pi) where TF : struct, IFaceDirection
    {
        int f = TF.F;
        int front = pi + TF.Front;
        ref byte info = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_info), front);
        ref byte table = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(SmoothBytes), f * SmoothPerFace);
        // Per corner k: the cells beside the front cell along each tangent (a, c) and the one diagonal to it (d).
        int a0 = Unsafe.Add(ref info, TF.Side1(0)), a1 = Unsafe.Add(ref info, TF.Side1(1)), a2 = Unsafe.Add(ref info, TF.Side1(2)), a3 = Unsafe.Add(ref info, TF.Side1(3));
        int c0 = Unsafe.Add(ref info, TF.Side2(0)), c1 = Unsafe.Add(ref info, TF.Side2(1)), c2 = Unsafe.Add(ref info, TF.Side2(2)), c3 = Unsafe.Add(ref info, TF.Side2(3));
        var ia = Vector128.Create(a0, a1, a2, a3);
        var ic = Vector128.Create(c0, c1, c2, c3);
        var id = Vector128.Create(
            (int)Unsafe.Add(ref info, TF.Side1(0) + TF.Side2(0)), Unsafe.Add(ref info, TF.Side1(1) + TF.Side2(1)),
            Unsafe.Add(ref info, TF.Side1(2) + TF.Side2(2)), Unsafe.Add(ref info, TF.Side1(3) + TF.Side2(3)));
        var one = Vector128.Create(1);
        var fifteen = Vector128.Create(15);
        var oa = Vector128.ShiftRightArithmetic(ia, 4) & one;
        var oc = Vector128.ShiftRightArithmetic(ic, 4) & one;
        var od = Vector128.ShiftRightArithmetic(id, 4) & one;
        var both = oa & oc;
        // Two sides closed: full occlusion, and the diagonal counts as closed.
        var ao = (Vector128.Create(3) - (oa + oc + od)) & (both - one);
        // Open cells add their light (masks are all ones where a cell does not occlude).
        var ma = oa - one;
        var mc = oc - one;
        var md = (od | both) - one;
        var sum = Vector128.Create(Unsafe.Add(ref info, 0) & 15) + (ia & fifteen & ma) + (ic & fifteen & mc) + (id & fifteen & md);
        var at = (sum * 5 + one - ma - mc - md) * 4 + ao;
        // Occlusion levels 2 bits apart, then one lookup per corner.
        ulong aoBits = (ulong)Vector128.Sum(ao * Vector128.Create(1, 4, 16, 64)) << 32;
        return aoBits
            | Unsafe.Add(ref table, at.GetElement(0))
            | (ulong)Unsafe.Add(ref table, at.GetElement(1)) << 8
            | (ulong)Unsafe.Add(ref table, at.GetElement(2)) << 16
            | (ulong)Unsafe.Add(ref table, at.GetElement(3)) << 24;
    }

    /// <summary>Corners of a face with nothing but open cells in full light in front, per face direction.</summary>
    private ulong[] EvenCorners => _t.smoothLighting ? SmoothEven : FlatEven;
    private static readonly ulong[] SmoothEven = BuildEven(SmoothBytes, SmoothPerFace, (60 * 5 + 4) * 4 + 3);
    private static readonly ulong[] FlatEven = BuildEven(FlatBytes, 16, 15);

    private static ulong[] BuildEven(byte[] bytes, int perFace, int brightest)
    {
        var r = new ulong[6];
        for (int f = 0; f < 6; f++) r[f] = bytes[f * perFace + brightest] * 0x01010101UL | (0xFFUL << 32);
        return r;
    }

    /// <summary>Flip the split diagonal where it would smear the occlusion across the quad.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool FlipDiagonal(ulong corners)
    {
        int a0 = (int)(corners >> 32) & 3, a1 = (int)(corners >> 34) & 3, a2 = (int)(corners >> 36) & 3, a3 = (int)(corners >> 38) & 3;
        return a0 + a2 < a1 + a3;
    }

    /// <summary>Brightness byte of a cross plant: its own cell's light, unshaded.</summary>
    private static readonly byte[] CrossBytes = BuildCrossBytes();

    private static byte[] BuildCrossBytes()
    {
        var r = new byte[LightCurve.Length];
        for (int i = 0; i < r.Length; i++) r[i] = ToByte(LightCurve[i]);
        return r;
    }
}
