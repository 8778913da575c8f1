/*
 * Holds the formatters for the records nested inside the player save: profile, fashion item,
 * tutorial, quest, world map and block. They share one pattern: Serialize writes nil for null, or
 * else a map header with a fixed pair count followed by name/value pairs, and Deserialize matches
 * names in a loop, skipping unknown ones. PlayerDataFormatter calls four of them directly or
 * through SaveFormat's list helpers; the profile in turn calls the fashion formatter, and the
 * world map calls the block formatter. Dictionaries inside a record are written and read inline as
 * nested maps with their own counts. In each class the header number, key strings and value types
 * must stay in step between both methods.
 */
using MessagePack;
using MessagePack.Formatters;
using Vesk.Data;
using Vesk.PreviewModel;

namespace Vesk.Save
{
    public sealed class UserInfoDataFormatter : IMessagePackFormatter<UserInfoData?>
    {
        /// <summary>
        /// Callers use this object directly, so nested records are not looked up through the
        /// resolver in the options, which are merely passed along.
        /// </summary>
        public static readonly UserInfoDataFormatter Instance = new();

        public void Serialize(ref MessagePackWriter writer, UserInfoData? v, MessagePackSerializerOptions options)
        {
            if (v == null) { writer.WriteNil(); return; }
            // Counts the top-level pairs written below. The dictFashion map is the eighth pair
            // whatever its size, because its entries are counted by their own header.
            writer.WriteMapHeader(8);
            writer.Write("user_id"); writer.Write(v.user_id);
            writer.Write("user_name"); writer.Write(v.user_name);
            writer.Write("avatar_name"); writer.Write(v.avatar_name);
            writer.Write("trophy"); writer.Write(v.trophy);
            writer.Write("totalExp"); writer.Write(v.totalExp);
            // Stored by number, so reordering Gender_type members without explicit values would
            // change what existing saves mean.
            writer.Write("gender"); writer.Write((int)v.gender);
            writer.Write("id_character_model"); writer.Write(v.id_character_model);
            writer.Write("dictFashion");
            // Either branch must write one value, because the key is already out. Writing nothing
            // for null would make the next item in the stream look like this key's value.
            if (v.dictFashion == null)
                writer.WriteNil();
            else
            {
                writer.WriteMapHeader(v.dictFashion.Count);
                foreach (var pair in v.dictFashion)
                {
                    writer.Write((int)pair.Key);
                    UserFashionDataFormatter.Instance.Serialize(ref writer, pair.Value, options);
                }
            }
        }

        public UserInfoData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil())
                return null;
            var count = SaveFormat.ReadMapCount(ref reader);
            var v = new UserInfoData();
            for (var i = 0; i < count; i++)
            {
                switch (SaveFormat.ReadKey(ref reader))
                {
                    case "user_id": v.user_id = reader.ReadString(); break;
                    case "user_name": v.user_name = reader.ReadString(); break;
                    case "avatar_name": v.avatar_name = reader.ReadString(); break;
                    case "trophy": v.trophy = reader.ReadInt32(); break;
                    case "totalExp": v.totalExp = reader.ReadInt64(); break;
                    // The cast does no range check, so a number without a matching enum member is
                    // kept as it is.
                    case "gender": v.gender = (Gender_type)reader.ReadInt32(); break;
                    case "id_character_model": v.id_character_model = reader.ReadString(); break;
                    case "dictFashion":
                        // An explicit nil clears any dictionary the constructor may have set; if
                        // the key is missing, that dictionary stays.
                        if (reader.TryReadNil())
                        {
                            v.dictFashion = null;
                            // Leaves the switch only, so the outer loop goes on to the next
                            // profile key.
                            break;
                        }
                        // This count belongs to the nested map and is separate from the outer
                        // count. With 8 outer pairs and 3 fashion entries, the inner loop reads 3
                        // pairs while the outer loop advances by one.
                        var n = SaveFormat.ReadMapCount(ref reader);
                        v.dictFashion = new Dictionary<Fashion_type, UserFashionData>(n);
                        for (var k = 0; k < n; k++)
                        {
                            var key = (Fashion_type)reader.ReadInt32();
                            // A repeated fashion type keeps the last entry, and a nil entry is
                            // stored as null.
                            v.dictFashion[key] = UserFashionDataFormatter.Instance.Deserialize(ref reader, options)!;
                        }
                        break;
                    default: reader.Skip(); break;
                }
            }
            return v;
        }
    }

    /// <summary>
    /// Reached by two routes: as elements of the player's lstFashionUnlock list and as values in
    /// the profile's dictFashion. A layout change here affects both.
    /// </summary>
    public sealed class UserFashionDataFormatter : IMessagePackFormatter<UserFashionData?>
    {
        public static readonly UserFashionDataFormatter Instance = new();

        public void Serialize(ref MessagePackWriter writer, UserFashionData? v, MessagePackSerializerOptions options)
        {
            if (v == null) { writer.WriteNil(); return; }
            writer.WriteMapHeader(2);
            writer.Write("id"); writer.Write(v.id);
            // In dictFashion the type is also the entry's key. The two are stored separately and
            // reading does not compare them.
            writer.Write("fashion_type"); writer.Write((int)v.fashion_type);
        }

        public UserFashionData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil())
                return null;
            var count = SaveFormat.ReadMapCount(ref reader);
            var v = new UserFashionData();
            for (var i = 0; i < count; i++)
            {
                switch (SaveFormat.ReadKey(ref reader))
                {
                    case "id": v.id = reader.ReadString(); break;
                    case "fashion_type": v.fashion_type = (Fashion_type)reader.ReadInt32(); break;
                    default: reader.Skip(); break;
                }
            }
            return v;
        }
    }

    public sealed class TutorialDataFormatter : IMessagePackFormatter<TutorialData?>
    {
        public static readonly TutorialDataFormatter Instance = new();

        public void Serialize(ref MessagePackWriter writer, TutorialData? v, MessagePackSerializerOptions options)
        {
            if (v == null) { writer.WriteNil(); return; }
            // Seven pairs, with completedSteps counted once: a tutorial with 20 steps still has 7
            // here and 20 in the nested header.
            writer.WriteMapHeader(7);
            writer.Write("tutorialID"); writer.Write(v.tutorialID);
            writer.Write("isCompleted"); writer.Write(v.isCompleted);
            writer.Write("order"); writer.Write(v.order);
            writer.Write("completedSteps");
            if (v.completedSteps == null)
                writer.WriteNil();
            else
            {
                writer.WriteMapHeader(v.completedSteps.Count);
                foreach (var pair in v.completedSteps)
                {
                    writer.Write(pair.Key);
                    writer.Write(pair.Value);
                }
            }
            writer.Write("lastStepID"); writer.Write(v.lastStepID);
            writer.Write("backendID"); writer.Write(v.backendID);
            writer.Write("currentStepOrder"); writer.Write(v.currentStepOrder);
        }

        public TutorialData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil())
                return null;
            var count = SaveFormat.ReadMapCount(ref reader);
            var v = new TutorialData();
            for (var i = 0; i < count; i++)
            {
                switch (SaveFormat.ReadKey(ref reader))
                {
                    case "tutorialID": v.tutorialID = reader.ReadString(); break;
                    case "isCompleted": v.isCompleted = reader.ReadBoolean(); break;
                    case "order": v.order = reader.ReadInt32(); break;
                    // The nested map must be read to its end before the break, or the outer loop
                    // would take a leftover step name for a tutorial field.
                    case "completedSteps":
                        if (reader.TryReadNil())
                        {
                            v.completedSteps = null;
                            break;
                        }
                        var n = SaveFormat.ReadMapCount(ref reader);
                        v.completedSteps = new Dictionary<string, bool>(n);
                        for (var k = 0; k < n; k++)
                        {
                            // Nil is turned into a serialization error before the indexer would
                            // reject a null key. A key of another type already fails inside
                            // ReadString.
                            var key = reader.ReadString() ?? throw new MessagePackSerializationException("nil step key");
                            // Requires a real boolean, so a 0 or 1 in the data fails the read. For
                            // a repeated step name the last flag wins.
                            v.completedSteps[key] = reader.ReadBoolean();
                        }
                        break;
                    case "lastStepID": v.lastStepID = reader.ReadString(); break;
                    case "backendID": v.backendID = reader.ReadString(); break;
                    case "currentStepOrder": v.currentStepOrder = reader.ReadInt32(); break;
                    default: reader.Skip(); break;
                }
            }
            return v;
        }
    }

    /// <summary>
    /// Serves all five quest lists in the player record. Nothing in a quest says which list it came
    /// from; that is known only from the player key that holds the list.
    /// </summary>
    public sealed class QuestDataFormatter : IMessagePackFormatter<QuestData?>
    {
        public static readonly QuestDataFormatter Instance = new();

        public void Serialize(ref MessagePackWriter writer, QuestData? v, MessagePackSerializerOptions options)
        {
            if (v == null) { writer.WriteNil(); return; }
            // Small maps put their count in the header byte, so 5 gives 0x85. Adding a pair
            // without raising this number would leave its key to be read as the start of whatever
            // follows the quest.
            writer.WriteMapHeader(5);
            writer.Write("id"); writer.Write(v.id);
            writer.Write("process"); writer.Write(v.process);
            writer.Write("status"); writer.Write((int)v.status);
            writer.Write("reward"); writer.Write(v.reward);
            writer.Write("order"); writer.Write(v.order);
        }

        /// <summary>
        /// Given only order = 2 and id = "q1", in that sequence, the result has those two values
        /// and the constructor's values for process, status and reward.
        /// </summary>
        public QuestData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil())
                return null;
            var count = SaveFormat.ReadMapCount(ref reader);
            var v = new QuestData();
            for (var i = 0; i < count; i++)
            {
                switch (SaveFormat.ReadKey(ref reader))
                {
                    case "id": v.id = reader.ReadString(); break;
                    case "process": v.process = reader.ReadInt32(); break;
                    // An integer outside the int range makes ReadInt32 throw instead of wrapping,
                    // so it fails the load rather than producing a false status.
                    case "status": v.status = (Quest_Status)reader.ReadInt32(); break;
                    case "reward": v.reward = reader.ReadInt32(); break;
                    case "order": v.order = reader.ReadInt32(); break;
                    default: reader.Skip(); break;
                }
            }
            return v;
        }
    }

    /// <summary>
    /// Used for the values of the player's worldMapCreative dictionary and for the single
    /// creativeAutoSave world, so both share this layout.
    /// </summary>
    public sealed class WorldMapDataFormatter : IMessagePackFormatter<WorldMapData?>
    {
        public static readonly WorldMapDataFormatter Instance = new();

        public void Serialize(ref MessagePackWriter writer, WorldMapData? v, MessagePackSerializerOptions options)
        {
            if (v == null) { writer.WriteNil(); return; }
            writer.WriteMapHeader(11);
            writer.Write("id"); writer.Write(v.id);
            writer.Write("id_worldmap"); writer.Write(v.id_worldmap);
            writer.Write("path_file"); writer.Write(v.path_file);
            writer.Write("world_name"); writer.Write(v.world_name);
            writer.Write("world_display"); writer.Write(v.world_display);
            writer.Write("time_create"); writer.Write(v.time_create);
            writer.Write("current_time_date"); writer.Write(v.current_time_date);
            writer.Write("ID_CurrentModelBuildPreview"); writer.Write(v.ID_CurrentModelBuildPreview);
            // WriteWorlds stores a map type as the dictionary key as well. This copy belongs to
            // the record, and loading does not check that they agree.
            writer.Write("map_type"); writer.Write((int)v.map_type);
            // The helper writes nil for a null list, or an array header and then one value per
            // model, so this remains a single pair of the 11.
            writer.Write("listModelBuildGO"); SaveFormat.WriteList(ref writer, v.listModelBuildGO, DataModelBuildGOFormatter.Instance, options);
            writer.Write("blocks");
            if (v.blocks == null)
                writer.WriteNil();
            else
            {
                writer.WriteMapHeader(v.blocks.Count);
                foreach (var pair in v.blocks)
                {
                    // Block keys are text, unlike the numeric keys of the world dictionary, so the
                    // reader uses ReadString for them.
                    writer.Write(pair.Key);
                    BlockDataFormatter.Instance.Serialize(ref writer, pair.Value, options);
                }
            }
        }

        public WorldMapData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil())
                return null;
            var count = SaveFormat.ReadMapCount(ref reader);
            var v = new WorldMapData();
            for (var i = 0; i < count; i++)
            {
                switch (SaveFormat.ReadKey(ref reader))
                {
                    case "id": v.id = reader.ReadString(); break;
                    case "id_worldmap": v.id_worldmap = reader.ReadString(); break;
                    case "path_file": v.path_file = reader.ReadString(); break;
                    case "world_name": v.world_name = reader.ReadString(); break;
                    case "world_display": v.world_display = reader.ReadString(); break;
                    case "time_create": v.time_create = reader.ReadInt64(); break;
                    case "current_time_date": v.current_time_date = reader.ReadSingle(); break;
                    case "ID_CurrentModelBuildPreview": v.ID_CurrentModelBuildPreview = reader.ReadString(); break;
                    case "map_type": v.map_type = (MapType)reader.ReadInt32(); break;
                    case "listModelBuildGO": v.listModelBuildGO = SaveFormat.ReadList(ref reader, DataModelBuildGOFormatter.Instance, options); break;
                    case "blocks":
                        // Null and empty survive a round trip as different states: nil comes back
                        // as null, and a header of 0 as an empty dictionary.
                        if (reader.TryReadNil())
                        {
                            v.blocks = null;
                            break;
                        }
                        // Up to 65,536 entries are accepted, and 65,537 throws before the
                        // dictionary is created.
                        var n = SaveFormat.ReadMapCount(ref reader);
                        v.blocks = new Dictionary<string, BlockData>(n);
                        for (var k = 0; k < n; k++)
                        {
                            // One nil key stops the whole load, not just this world, because the
                            // exception passes up through the enclosing formatters.
                            var key = reader.ReadString() ?? throw new MessagePackSerializationException("nil block key");
                            v.blocks[key] = BlockDataFormatter.Instance.Deserialize(ref reader, options)!;
                        }
                        break;
                    // Skipping the value keeps the reader aligned, so a world carrying extra
                    // fields still loads its known ones.
                    default: reader.Skip(); break;
                }
            }
            return v;
        }
    }

    /// <summary>
    /// The innermost record here, made only of plain values, and reached through a world's blocks
    /// dictionary.
    /// </summary>
    public sealed class BlockDataFormatter : IMessagePackFormatter<BlockData?>
    {
        public static readonly BlockDataFormatter Instance = new();

        public void Serialize(ref MessagePackWriter writer, BlockData? v, MessagePackSerializerOptions options)
        {
            if (v == null) { writer.WriteNil(); return; }
            writer.WriteMapHeader(3);
            writer.Write("block_id"); writer.Write(v.block_id);
            writer.Write("quantity"); writer.Write(v.quantity);
            writer.Write("next_refill"); writer.Write(v.next_refill);
        }

        /// <summary>
        /// Can return null for a nil entry, which the world formatter stores under the block's key,
        /// so code walking that dictionary may meet a null value.
        /// </summary>
        public BlockData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil())
                return null;
            var count = SaveFormat.ReadMapCount(ref reader);
            var v = new BlockData();
            for (var i = 0; i < count; i++)
            {
                switch (SaveFormat.ReadKey(ref reader))
                {
                    case "block_id": v.block_id = reader.ReadString(); break;
                    case "quantity": v.quantity = reader.ReadSingle(); break;
                    // Read as 64-bit to match the long written by Serialize; a 32-bit read would
                    // throw once the value passed 2,147,483,647.
                    case "next_refill": v.next_refill = reader.ReadInt64(); break;
                    default: reader.Skip(); break;
                }
            }
            return v;
        }
    }
}
