using System.Text;

namespace Vesk.Tests.Core;

/// <summary>
/// Writes a small MS-NRBF object graph by hand, shaped as the former save format wrote the player
/// record: class records with typed members, a nested record, an enumeration boxed as a record with
/// "value__", and generic lists as their "_items"/"_size"/"_version" records.
/// </summary>
internal static class NrbfFixture
{
    private const string GameLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string Mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private const byte Primitive = 0, StringType = 1, SystemClass = 3, ClassType = 4, StringArray = 6, PrimitiveArray = 7;
    private const byte Int32 = 8, Int64 = 9, Single = 11;

    /// <summary>The player record; the sizes let a test declare lists far larger than the bytes behind them.</summary>
    public static byte[] LegacyPlayerRecord(int intArrayLength = 4, int stringArrayLength = 2, int listSize = 1)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        // header: root id 1, header id -1, version 1.0
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)12); w.Write(2); w.Write(GameLibrary);

        // root: Vesk.PlayerData
        w.Write((byte)5); w.Write(1); w.Write("Vesk.PlayerData");
        var members = new[] { "filename", "master_volume", "user_coin", "lastLoginTicks", "userInfo", "unlockedMapSlots", "lstItemUnlock", "obsolete_field" };
        w.Write(members.Length);
        foreach (var m in members) w.Write(m);
        w.Write(new[] { StringType, Primitive, Primitive, Primitive, ClassType, SystemClass, SystemClass, Primitive });
        w.Write(Single); w.Write(Int32); w.Write(Int64);
        w.Write("Vesk.UserInfoData"); w.Write(2);
        w.Write("System.Collections.Generic.List`1[[System.Int32, " + Mscorlib + "]]");
        w.Write("System.Collections.Generic.List`1[[System.String, " + Mscorlib + "]]");
        w.Write(Int32);
        w.Write(2); // library

        // values
        w.Write((byte)6); w.Write(3); w.Write("oldsave");
        w.Write(0.25f);
        w.Write(4321);
        w.Write(637000000000000000L);
        // userInfo inline
        w.Write((byte)5); w.Write(4); w.Write("Vesk.UserInfoData");
        w.Write(2); w.Write("user_name"); w.Write("gender");
        w.Write(new[] { StringType, ClassType });
        w.Write("Vesk.Gender_type"); w.Write(2);
        w.Write(2);
        w.Write((byte)6); w.Write(5); w.Write("Mira");
        w.Write((byte)5); w.Write(6); w.Write("Vesk.Gender_type");
        w.Write(1); w.Write("value__"); w.Write(new[] { Primitive }); w.Write(Int32); w.Write(2);
        w.Write(1); // Female
        // List<int> inline (system class)
        w.Write((byte)4); w.Write(7); w.Write("System.Collections.Generic.List`1[[System.Int32, " + Mscorlib + "]]");
        w.Write(3); w.Write("_items"); w.Write("_size"); w.Write("_version");
        w.Write(new[] { PrimitiveArray, Primitive, Primitive }); w.Write(Int32); w.Write(Int32); w.Write(Int32);
        w.Write((byte)9); w.Write(8); // _items by reference
        w.Write(2); w.Write(2);
        // List<string> inline
        w.Write((byte)4); w.Write(9); w.Write("System.Collections.Generic.List`1[[System.String, " + Mscorlib + "]]");
        w.Write(3); w.Write("_items"); w.Write("_size"); w.Write("_version");
        w.Write(new[] { StringArray, Primitive, Primitive }); w.Write(Int32); w.Write(Int32);
        w.Write((byte)9); w.Write(10);
        w.Write(listSize); w.Write(1);
        w.Write(7); // obsolete_field

        // referenced arrays: int[4] holding 2 used entries, string[2] holding one and a null
        w.Write((byte)15); w.Write(8); w.Write(intArrayLength); w.Write(Int32);
        w.Write(2); w.Write(5);
        for (var i = 2; i < Math.Min(intArrayLength, 4); i++) w.Write(0);
        w.Write((byte)17); w.Write(10); w.Write(stringArrayLength);
        w.Write((byte)6); w.Write(11); w.Write("gun_ak");
        // the rest of the string array as nulls: one null, or all of them in one bulk record
        if (stringArrayLength == 2) w.Write((byte)10);
        else { w.Write((byte)14); w.Write(stringArrayLength - 1); }
        w.Write((byte)11);
        return ms.ToArray();
    }
}
