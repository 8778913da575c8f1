using Engine;

namespace Vesk.Map;

public partial class CityMapTerrainGenerator
{
    private bool _missingMapLogged;

    /// <summary>Each world start reports a missing map once again.</summary>
    private void ResetMissingMapNotice() => _missingMapLogged = false;

    /// <summary>
    /// Parses <see cref="cityMapData"/> into <see cref="zoneMap"/>. Lines are split on line feeds
    /// and trimmed. Blank lines inside the map are map lines of Ground (a line with no character
    /// is all "past its end"); blank lines after the last written line are not map lines, so a
    /// text ending in a line feed has no extra line.
    /// </summary>
    public void LoadCityMap()
    {
        string[] lines = string.IsNullOrEmpty(cityMapData) ? [] : cityMapData.Split('\n');
        int count = lines.Length;
        while (count > 0 && string.IsNullOrWhiteSpace(lines[count - 1])) count--;
        if (count == 0)
        {
            zoneMap = null;
            mapWidth = mapHeight = 0;
            // Every zone query retries the load; say it once rather than once per column.
            if (!_missingMapLogged) Log.Error("City Map Data is missing.");
            _missingMapLogged = true;
            return;
        }

        int width = 0;
        for (int z = 0; z < count; z++)
        {
            lines[z] = lines[z].Trim();
            width = Math.Max(width, lines[z].Length);
        }
        mapWidth = width;
        mapHeight = count;
        var map = new ZoneInfo[Math.Max(1, width), count];
        for (int z = 0; z < count; z++)
        {
            string line = lines[z];
            for (int x = 0; x < width; x++)
                map[x, z] = x < line.Length ? CharToZone(line[x]) : new ZoneInfo(ZoneType.Ground, -1);
        }
        zoneMap = map;
        _missingMapLogged = false;

    }

    /// <summary>The zone of one character of the map text.</summary>
    public static ZoneInfo CharToZone(char c) => c switch
    {
        '1' => new ZoneInfo(ZoneType.Road, -1),
        '2' => new ZoneInfo(ZoneType.Line, -1),
        '3' => new ZoneInfo(ZoneType.Sidewalk, -1),
        '4' => new ZoneInfo(ZoneType.Border, -1),
        '5' => new ZoneInfo(ZoneType.Ground, -1),
        >= 'A' and <= 'Z' => new ZoneInfo(ZoneType.Building, c - 'A'),
        _ => new ZoneInfo(ZoneType.None, -1),
    };

    /// <summary>
    /// The zone of a voxel-space column. A finite map is centred on the origin with sea around it;
    /// an infinite map tiles the plane. With no map an infinite world is plain ground.
    /// </summary>
    public ZoneInfo GetZoneFromMap(int worldX, int worldZ)
    {
        if (zoneMap == null) LoadCityMap();
        var map = zoneMap;
        if (!isInfiniteMap)
        {
            int hw = mapWidth / 2, hh = mapHeight / 2;
            if (map == null || worldX <= -hw || worldX >= hw || worldZ <= -hh || worldZ >= hh) return ZoneInfo.Water;
            return map[worldX + hw, worldZ + hh];
        }
        if (map == null || mapWidth == 0 || mapHeight == 0) return new ZoneInfo(ZoneType.Ground, -1);
        return map[PositiveMod(worldX, mapWidth), PositiveMod(worldZ, mapHeight)];
    }

    /// <summary>a mod b in 0..b - 1 (b > 0).</summary>
    public static int PositiveMod(int a, int b)
    {
        int r = a % b;
        return r < 0 ? r + b : r;
    }
}
