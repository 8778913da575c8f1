using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;
using Vesk.Data;
using Vesk.PreviewModel;

namespace Vesk.Save
{
    /// <summary>
    /// The player-data file's MessagePack layout. Every record type has a hand-written formatter so
    /// that key order, value encodings and the reading rules (unknown keys skipped, missing keys keep
    /// the constructor's value, wrong types fail the whole read) never depend on reflection.
    /// </summary>
    public static class SaveFormat
    {
        public static readonly IFormatterResolver Resolver = CompositeResolver.Create(
            new IMessagePackFormatter[]
            {
                PlayerDataFormatter.Instance,
                UserInfoDataFormatter.Instance,
                UserFashionDataFormatter.Instance,
                TutorialDataFormatter.Instance,
                QuestDataFormatter.Instance,
                WorldMapDataFormatter.Instance,
                BlockDataFormatter.Instance,
                DataModelBuildGOFormatter.Instance,
                DataBlockGOFormatter.Instance,
                Vector3CustomFormatter.Instance,
                Vector3IntCustomFormatter.Instance,
            },
            new IFormatterResolver[] { StandardResolver.Instance });

        public static readonly MessagePackSerializerOptions Options =
            MessagePackSerializerOptions.Standard.WithResolver(Resolver).WithSecurity(MessagePackSecurity.UntrustedData);

        // ---- shared helpers for lists and maps ----

        internal static void WriteIntList(ref MessagePackWriter writer, List<int>? list)
        {
            if (list == null) { writer.WriteNil(); return; }
            writer.WriteArrayHeader(list.Count);
            foreach (var v in list)
                writer.Write(v);
        }

        internal static List<int>? ReadIntList(ref MessagePackReader reader)
        {
            if (reader.TryReadNil())
                return null;
            var count = SaveFormat.ReadArrayCount(ref reader);
            var list = new List<int>(count);
            for (var i = 0; i < count; i++)
                list.Add(reader.ReadInt32());
            return list;
        }

        internal static void WriteStringList(ref MessagePackWriter writer, List<string>? list)
        {
            if (list == null) { writer.WriteNil(); return; }
            writer.WriteArrayHeader(list.Count);
            foreach (var v in list)
                writer.Write(v);
        }

        internal static List<string>? ReadStringList(ref MessagePackReader reader)
        {
            if (reader.TryReadNil())
                return null;
            var count = SaveFormat.ReadArrayCount(ref reader);
            var list = new List<string>(count);
            for (var i = 0; i < count; i++)
                list.Add(reader.ReadString()!);
            return list;
        }

        internal static void WriteList<T>(ref MessagePackWriter writer, List<T>? list, IMessagePackFormatter<T?> formatter, MessagePackSerializerOptions options)
            where T : class
        {
            if (list == null) { writer.WriteNil(); return; }
            writer.WriteArrayHeader(list.Count);
            foreach (var v in list)
                formatter.Serialize(ref writer, v, options);
        }

        internal static List<T>? ReadList<T>(ref MessagePackReader reader, IMessagePackFormatter<T?> formatter, MessagePackSerializerOptions options)
            where T : class
        {
            if (reader.TryReadNil())
                return null;
            var count = SaveFormat.ReadArrayCount(ref reader);
            var list = new List<T>(count);
            for (var i = 0; i < count; i++)
                list.Add(formatter.Deserialize(ref reader, options)!);
            return list;
        }

        /// <summary>
        /// The most entries a list or map of a real record holds (quests, unlocks, the block
        /// placeholders of the largest model), with a wide margin; a file that declares more is
        /// damaged. The reader already refuses counts beyond the bytes left.
        /// </summary>
        public const int MaxEntries = 1 << 16;

        internal static int ReadArrayCount(ref MessagePackReader reader) => Bounded(reader.ReadArrayHeader());

        internal static int ReadMapCount(ref MessagePackReader reader) => Bounded(reader.ReadMapHeader());

        private static int Bounded(int count) =>
            count <= MaxEntries ? count : throw new MessagePackSerializationException("a list declares " + count + " entries, more than a record holds");

        /// <summary>
        /// The key of a record entry. A key that is not text can name no field, so it is skipped
        /// and null returned: the caller's default branch then skips the value, and the entry is
        /// dropped whole instead of failing the file.
        /// </summary>
        internal static string? ReadKey(ref MessagePackReader reader)
        {
            if (reader.NextMessagePackType == MessagePackType.String)
                return reader.ReadString();
            reader.Skip();
            return null;
        }

        /// <summary>Reads text where text is required; nil gives the empty reference, anything else fails the read.</summary>
        internal static string? ReadText(ref MessagePackReader reader) => reader.ReadString();
    }
}
