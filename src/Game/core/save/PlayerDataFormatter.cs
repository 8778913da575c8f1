/*
 * Converts a PlayerData object to and from one MessagePack map whose keys are field names.
 * Serialize writes the header and then each key directly followed by its value; Deserialize loops
 * over the pairs and picks the target field by key text, so it accepts entries in a different
 * order. Nested records go to the other formatters through their Instance fields, lists go to the
 * SaveFormat helpers, and the two dictionaries go through the private Write/Read pairs at the end.
 * No state is kept between calls: the two halves are tied together only by key spelling, value
 * type and pair count, which must be changed together.
 */
using MessagePack;
using MessagePack.Formatters;
using Vesk.Data;

namespace Vesk.Save
{
    /// <summary>The player record: a map of 35 str keys in declaration order.</summary>
    public sealed class PlayerDataFormatter : IMessagePackFormatter<PlayerData?>
    {
        /// <summary>
        /// The class has no instance fields, so one shared object can serve every call. SaveFormat
        /// also puts this object in its resolver list.
        /// </summary>
        public static readonly PlayerDataFormatter Instance = new();

        /// <summary>
        /// Must equal the number of key/value pairs Serialize writes. A new field needs a pair
        /// there, a case in Deserialize and 36 here; with 36 pairs under a header of 35, the
        /// reading loop would stop one pair early and leave the last one unread.
        /// </summary>
        public const int KeyCount = 35;

        public void Serialize(ref MessagePackWriter writer, PlayerData? v, MessagePackSerializerOptions options)
        {
            // A null record becomes a single nil with no header, which is what the TryReadNil test
            // in Deserialize turns back into null.
            if (v == null) { writer.WriteNil(); return; }
            writer.WriteMapHeader(KeyCount);
            // The Write overload follows the field's type, so changing a field's type changes the
            // stored value and the matching Read call must change too. A null string is written as
            // nil and ReadString returns it as null.
            writer.Write("filename"); writer.Write(v.filename);
            writer.Write("version"); writer.Write(v.version);
            writer.Write("master_volume"); writer.Write(v.master_volume);
            writer.Write("music_volume"); writer.Write(v.music_volume);
            writer.Write("sfx_volume"); writer.Write(v.sfx_volume);
            writer.Write("haptic_enable"); writer.Write(v.haptic_enable);
            writer.Write("vfx_enable"); writer.Write(v.vfx_enable);
            writer.Write("quality_setting"); writer.Write(v.quality_setting);
            writer.Write("firstTimeOpenApp"); writer.Write(v.firstTimeOpenApp);
            writer.Write("user_gem"); writer.Write(v.user_gem);
            writer.Write("user_coin"); writer.Write(v.user_coin);
            // The nested record supplies the value for the key just written. It must emit exactly
            // one value, a nil or a whole map, or the pairs after it would be read out of step.
            writer.Write("userInfo"); UserInfoDataFormatter.Instance.Serialize(ref writer, v.userInfo, options);
            writer.Write("unlockedMapSlots"); SaveFormat.WriteIntList(ref writer, v.unlockedMapSlots);
            writer.Write("createdMapSlots"); SaveFormat.WriteIntList(ref writer, v.createdMapSlots);
            writer.Write("totalOnlineTime"); writer.Write(v.totalOnlineTime);
            writer.Write("lastLoginTicks"); writer.Write(v.lastLoginTicks);
            writer.Write("lastLogoutTicks"); writer.Write(v.lastLogoutTicks);
            writer.Write("lastSessionDuration"); writer.Write(v.lastSessionDuration);
            writer.Write("free_daily_gold_pack_claim"); writer.Write(v.free_daily_gold_pack_claim);
            writer.Write("free_daily_gem_pack_claim"); writer.Write(v.free_daily_gem_pack_claim);
            writer.Write("last_login_date"); writer.Write(v.last_login_date);
            // The five lists below hold the same record type, so they share one formatter; only
            // the key in front of each tells them apart.
            var quest = QuestDataFormatter.Instance;
            writer.Write("mainQuestCreative"); SaveFormat.WriteList(ref writer, v.mainQuestCreative, quest, options);
            writer.Write("dailyQuest"); SaveFormat.WriteList(ref writer, v.dailyQuest, quest, options);
            writer.Write("achievement"); SaveFormat.WriteList(ref writer, v.achievement, quest, options);
            writer.Write("dailyLogin"); SaveFormat.WriteList(ref writer, v.dailyLogin, quest, options);
            writer.Write("bonusQuest"); SaveFormat.WriteList(ref writer, v.bonusQuest, quest, options);
            writer.Write("worldMapCreative"); WriteWorlds(ref writer, v.worldMapCreative, options);
            writer.Write("creativeAutoSave"); WorldMapDataFormatter.Instance.Serialize(ref writer, v.creativeAutoSave, options);
            writer.Write("lstFashionUnlock"); SaveFormat.WriteList(ref writer, v.lstFashionUnlock, UserFashionDataFormatter.Instance, options);
            writer.Write("lstItemUnlock"); SaveFormat.WriteStringList(ref writer, v.lstItemUnlock);
            writer.Write("tutorialData"); WriteTutorials(ref writer, v.tutorialData, options);
            writer.Write("nameVoxelRandom"); writer.Write(v.nameVoxelRandom);
            writer.Write("processBonusQuest"); writer.Write(v.processBonusQuest);
            writer.Write("claimedBonusMilestones"); SaveFormat.WriteIntList(ref writer, v.claimedBonusMilestones);
            writer.Write("lastDailyQuestResetTime"); writer.Write(v.lastDailyQuestResetTime);
        }

        /// <summary>
        /// Starts from a fresh PlayerData and overwrites just the fields whose keys occur. An empty
        /// map therefore gives the constructor's values, and a key that occurs twice keeps its
        /// later value.
        /// </summary>
        public PlayerData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil())
                return null;
            // The count is checked against SaveFormat.MaxEntries rather than KeyCount, so a map
            // with fewer or more than 35 entries is still read.
            var count = SaveFormat.ReadMapCount(ref reader);
            var v = new PlayerData();
            var quest = QuestDataFormatter.Instance;
            for (var i = 0; i < count; i++)
            {
                // The case labels must match the strings in Serialize exactly. A renamed key would
                // fall to the default branch for existing saves, and its value would be dropped
                // without an error.
                switch (SaveFormat.ReadKey(ref reader))
                {
                    case "filename": v.filename = reader.ReadString(); break;
                    case "version": v.version = reader.ReadString(); break;
                    case "master_volume": v.master_volume = reader.ReadSingle(); break;
                    case "music_volume": v.music_volume = reader.ReadSingle(); break;
                    case "sfx_volume": v.sfx_volume = reader.ReadSingle(); break;
                    // These switches are stored as integers, so a MessagePack boolean here would
                    // fail the read.
                    case "haptic_enable": v.haptic_enable = reader.ReadInt32(); break;
                    case "vfx_enable": v.vfx_enable = reader.ReadInt32(); break;
                    case "quality_setting": v.quality_setting = reader.ReadInt32(); break;
                    case "firstTimeOpenApp": v.firstTimeOpenApp = reader.ReadInt32(); break;
                    case "user_gem": v.user_gem = reader.ReadInt32(); break;
                    case "user_coin": v.user_coin = reader.ReadInt32(); break;
                    case "userInfo": v.userInfo = UserInfoDataFormatter.Instance.Deserialize(ref reader, options); break;
                    // A nil value sets the list to null, whereas a missing key leaves whatever the
                    // constructor assigned.
                    case "unlockedMapSlots": v.unlockedMapSlots = SaveFormat.ReadIntList(ref reader); break;
                    case "createdMapSlots": v.createdMapSlots = SaveFormat.ReadIntList(ref reader); break;
                    case "totalOnlineTime": v.totalOnlineTime = reader.ReadSingle(); break;
                    case "lastLoginTicks": v.lastLoginTicks = reader.ReadInt64(); break;
                    case "lastLogoutTicks": v.lastLogoutTicks = reader.ReadInt64(); break;
                    case "lastSessionDuration": v.lastSessionDuration = reader.ReadSingle(); break;
                    case "free_daily_gold_pack_claim": v.free_daily_gold_pack_claim = reader.ReadString(); break;
                    case "free_daily_gem_pack_claim": v.free_daily_gem_pack_claim = reader.ReadString(); break;
                    case "last_login_date": v.last_login_date = reader.ReadString(); break;
                    case "mainQuestCreative": v.mainQuestCreative = SaveFormat.ReadList(ref reader, quest, options); break;
                    case "dailyQuest": v.dailyQuest = SaveFormat.ReadList(ref reader, quest, options); break;
                    case "achievement": v.achievement = SaveFormat.ReadList(ref reader, quest, options); break;
                    case "dailyLogin": v.dailyLogin = SaveFormat.ReadList(ref reader, quest, options); break;
                    case "bonusQuest": v.bonusQuest = SaveFormat.ReadList(ref reader, quest, options); break;
                    case "worldMapCreative": v.worldMapCreative = ReadWorlds(ref reader, options); break;
                    case "creativeAutoSave": v.creativeAutoSave = WorldMapDataFormatter.Instance.Deserialize(ref reader, options); break;
                    case "lstFashionUnlock": v.lstFashionUnlock = SaveFormat.ReadList(ref reader, UserFashionDataFormatter.Instance, options); break;
                    case "lstItemUnlock": v.lstItemUnlock = SaveFormat.ReadStringList(ref reader); break;
                    case "tutorialData": v.tutorialData = ReadTutorials(ref reader, options); break;
                    case "nameVoxelRandom": v.nameVoxelRandom = reader.ReadString(); break;
                    case "processBonusQuest": v.processBonusQuest = reader.ReadInt32(); break;
                    case "claimedBonusMilestones": v.claimedBonusMilestones = SaveFormat.ReadIntList(ref reader); break;
                    case "lastDailyQuestResetTime": v.lastDailyQuestResetTime = reader.ReadInt64(); break;
                    // The value must be consumed even though it is unused, because the next
                    // ReadKey would otherwise start on it. Skip steps over one complete value,
                    // including a nested map or array.
                    default: reader.Skip(); break;
                }
            }
            return v;
        }

        /// <summary>
        /// Keeps null and empty apart: null is written as nil, while an empty dictionary is written
        /// as a map header of 0.
        /// </summary>
        private static void WriteWorlds(ref MessagePackWriter writer, Dictionary<MapType, WorldMapData>? map, MessagePackSerializerOptions options)
        {
            if (map == null) { writer.WriteNil(); return; }
            writer.WriteMapHeader(map.Count);
            foreach (var pair in map)
            {
                // The enum key is stored as its number, so renumbering MapType members would
                // attach saved worlds to different map types.
                writer.Write((int)pair.Key);
                WorldMapDataFormatter.Instance.Serialize(ref writer, pair.Value, options);
            }
        }

        private static Dictionary<MapType, WorldMapData>? ReadWorlds(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil())
                return null;
            // The bound is applied before the dictionary is allocated, so a damaged count cannot
            // request a huge capacity.
            var count = SaveFormat.ReadMapCount(ref reader);
            var map = new Dictionary<MapType, WorldMapData>(count);
            for (var i = 0; i < count; i++)
            {
                // Read directly as an integer, since ReadKey would skip a key that is not text.
                var key = (MapType)reader.ReadInt32();
                // The indexer lets a repeated key replace the earlier world, where Add would
                // throw. A nil world is stored as a null value despite the non-null type, and
                // WriteWorlds can write it back as nil.
                map[key] = WorldMapDataFormatter.Instance.Deserialize(ref reader, options)!;
            }
            return map;
        }

        private static void WriteTutorials(ref MessagePackWriter writer, Dictionary<string, TutorialData>? map, MessagePackSerializerOptions options)
        {
            if (map == null) { writer.WriteNil(); return; }
            writer.WriteMapHeader(map.Count);
            foreach (var pair in map)
            {
                // Entries go out in the dictionary's enumeration order, and the reader does not
                // depend on it.
                writer.Write(pair.Key);
                TutorialDataFormatter.Instance.Serialize(ref writer, pair.Value, options);
            }
        }

        private static Dictionary<string, TutorialData>? ReadTutorials(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil())
                return null;
            var count = SaveFormat.ReadMapCount(ref reader);
            var map = new Dictionary<string, TutorialData>(count);
            for (var i = 0; i < count; i++)
            {
                // A dictionary cannot hold a null key, so nil is reported as a format error here
                // and ends the whole read. This is stricter than record keys, where ReadKey lets a
                // non-text key be dropped with its value.
                var key = reader.ReadString() ?? throw new MessagePackSerializationException("nil tutorial key");
                map[key] = TutorialDataFormatter.Instance.Deserialize(ref reader, options)!;
            }
            return map;
        }
    }
}
