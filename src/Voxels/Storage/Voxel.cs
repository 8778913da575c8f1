using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;

namespace Voxels;

/// <summary>
/// One cell, 8 bytes: type index (0 empty, 1 default water, 2 hole), opacity 0..15,
/// light (sky in the low nibble, torch in the high), flags (water level in bits 0..3,
/// quarter-turn rotation in bits 4..5, bit 6 tinted) and the tint colour.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct Voxel
{
    public const ushort EmptyIndex = 0;
    public const ushort WaterIndex = 1;
    public const ushort HoleIndex = 2;

    public ushort typeIndex;
    public byte opacity;
    public byte light;
    public byte flags;
    public byte red, green, blue;

    public readonly bool hasContent
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => typeIndex != EmptyIndex && typeIndex != HoleIndex;
    }

    public readonly bool isEmpty => !hasContent;
    public readonly bool isHole => typeIndex == HoleIndex;
    public readonly bool isSolid => opacity >= 15;

    public byte skyLight
    {
        readonly get => (byte)(light & 15);
        set => light = (byte)((light & 0xF0) | (value & 15));
    }

    public byte torchLight
    {
        readonly get => (byte)(light >> 4);
        set => light = (byte)((light & 0x0F) | ((value & 15) << 4));
    }

    public int waterLevel
    {
        readonly get => flags & 15;
        set => flags = (byte)((flags & 0xF0) | (value & 15));
    }

    public int rotation
    {
        readonly get => (flags >> 4) & 3;
        set => flags = (byte)((flags & 0xCF) | ((value & 3) << 4));
    }

    public readonly bool isTinted => (flags & 0x40) != 0;

    public readonly Color32 color => isTinted ? new Color32(red, green, blue, 255) : new Color32(255, 255, 255, 255);

    /// <summary>Puts a definition in the cell with its own opacity and tint.</summary>
    public void Set(VoxelDefinition vd) => Set(vd, vd.tintColor);

    public void Set(VoxelDefinition vd, Color32 tint)
    {
        typeIndex = (ushort)Math.Max(0, vd.index);
        opacity = vd.opacity;
        flags = 0;
        if (vd.isWater) waterLevel = vd.height;
        SetTint(tint);
    }

    /// <summary>Fast write used by terrain painters: no tint, light left to the light pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetFast(VoxelDefinition vd, byte opacity, byte flags = 0)
    {
        typeIndex = (ushort)vd.index;
        this.opacity = opacity;
        this.flags = flags;
        red = green = blue = 255;
    }

    /// <summary>Water with a level 1..15 (15 a full cell).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetFastWater(VoxelDefinition waterVoxel, int level)
    {
        typeIndex = (ushort)waterVoxel.index;
        opacity = 2;
        flags = (byte)(Math.Clamp(level, 1, 15));
        red = green = blue = 255;
    }

    /// <summary>Marks an underground hole the painter keeps open (or fills with water).</summary>
    public void SetHole()
    {
        typeIndex = HoleIndex;
        opacity = 0;
        flags = 0;
    }

    public void Clear(byte skyLight = 0)
    {
        typeIndex = EmptyIndex;
        opacity = 0;
        flags = 0;
        light = (byte)(skyLight & 15);
        red = green = blue = 0;
    }

    public void SetTint(Color32 tint)
    {
        if (tint.r == 255 && tint.g == 255 && tint.b == 255) { flags = (byte)(flags & ~0x40); red = green = blue = 255; return; }
        flags |= 0x40;
        red = tint.r; green = tint.g; blue = tint.b;
    }
}
