/*
 * Writes and reads placed models, their blocks and two vector types as MessagePack arrays without
 * field names. The model formatter calls the block and vector formatters with the same writer or
 * reader, passed by ref so that each carries on where the last one stopped. Position is a value's
 * only identity: Serialize and the switch in Deserialize must agree, and a new field belongs at
 * the end with a larger header. A null model or block is written as nil, while vectors cannot be
 * nil.
 */
using MessagePack;
using MessagePack.Formatters;
using Vesk.PreviewModel;

namespace Vesk.Save
{
    /// <summary>Model records are arrays read by position: extra elements are skipped, missing ones keep defaults.</summary>
    public sealed class DataModelBuildGOFormatter : IMessagePackFormatter<DataModelBuildGO?>
    {
        /// <summary>
        /// Holds no state, so one instance can serve all calls.
        /// </summary>
        public static readonly DataModelBuildGOFormatter Instance = new();

        public void Serialize(ref MessagePackWriter writer, DataModelBuildGO? v, MessagePackSerializerOptions options)
        {
            if (v == null) { writer.WriteNil(); return; }
            // Must equal the number of values written below, or the reader takes the following
            // data for part of this model.
            writer.WriteArrayHeader(7);
            writer.Write(v.idDataSO);
            writer.Write(v.id);
            Vector3IntCustomFormatter.Instance.Serialize(ref writer, v.size, options);
            Vector3CustomFormatter.Instance.Serialize(ref writer, v.pos, options);
            writer.Write(v.angle);
            Vector3CustomFormatter.Instance.Serialize(ref writer, v.localPosHolderBlock, options);
            SaveFormat.WriteList(ref writer, v.dataBlockGOs, DataBlockGOFormatter.Instance, options);
        }

        public DataModelBuildGO? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            // TryReadNil consumes the nil, so the reader is already past this model when null is
            // returned.
            if (reader.TryReadNil())
                return null;
            var count = SaveFormat.ReadArrayCount(ref reader);
            var v = new DataModelBuildGO();
            // The loop runs to the stored count, not to 7: with 2 elements only idDataSO and id
            // are set, with 8 the last is skipped.
            for (var i = 0; i < count; i++)
            {
                switch (i)
                {
                    case 0: v.idDataSO = reader.ReadString(); break;
                    case 1: v.id = reader.ReadString(); break;
                    case 2: v.size = Vector3IntCustomFormatter.Instance.Deserialize(ref reader, options); break;
                    case 3: v.pos = Vector3CustomFormatter.Instance.Deserialize(ref reader, options); break;
                    case 4: v.angle = reader.ReadSingle(); break;
                    case 5: v.localPosHolderBlock = Vector3CustomFormatter.Instance.Deserialize(ref reader, options); break;
                    case 6: v.dataBlockGOs = SaveFormat.ReadList(ref reader, DataBlockGOFormatter.Instance, options); break;
                    // An unknown element must still be consumed, or what follows the model would
                    // be read from the wrong place.
                    default: reader.Skip(); break;
                }
            }
            return v;
        }
    }

    public sealed class DataBlockGOFormatter : IMessagePackFormatter<DataBlockGO?>
    {
        public static readonly DataBlockGOFormatter Instance = new();

        public void Serialize(ref MessagePackWriter writer, DataBlockGO? v, MessagePackSerializerOptions options)
        {
            if (v == null) { writer.WriteNil(); return; }
            // Counts the four values below, whose order matches cases 0 to 3 in Deserialize; a
            // nested vector counts as one.
            writer.WriteArrayHeader(4);
            writer.Write(v.vdName);
            Vector3IntCustomFormatter.Instance.Serialize(ref writer, v.pos, options);
            writer.Write(v.index);
            writer.Write(v.buildDone);
        }

        public DataBlockGO? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil())
                return null;
            var count = SaveFormat.ReadArrayCount(ref reader);
            var v = new DataBlockGO();
            // A three-element array leaves buildDone at the value a new DataBlockGO has.
            for (var i = 0; i < count; i++)
            {
                switch (i)
                {
                    case 0: v.vdName = reader.ReadString(); break;
                    case 1: v.pos = Vector3IntCustomFormatter.Instance.Deserialize(ref reader, options); break;
                    case 2: v.index = reader.ReadInt32(); break;
                    case 3: v.buildDone = reader.ReadBoolean(); break;
                    default: reader.Skip(); break;
                }
            }
            return v;
        }
    }

    /// <summary>Vectors are plain values: a nil where one is expected fails the read.</summary>
    public sealed class Vector3CustomFormatter : IMessagePackFormatter<Vector3Custom>
    {
        public static readonly Vector3CustomFormatter Instance = new();

        public void Serialize(ref MessagePackWriter writer, Vector3Custom v, MessagePackSerializerOptions options)
        {
            writer.WriteArrayHeader(3);
            writer.Write(v.x);
            writer.Write(v.y);
            writer.Write(v.z);
        }

        public Vector3Custom Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            // IsNil only looks and does not advance, and a struct has no null to return, so the
            // whole read stops here.
            if (reader.IsNil)
                throw new MessagePackSerializationException("nil vector");
            var count = SaveFormat.ReadArrayCount(ref reader);
            // Components missing from a short array stay 0: an array of two gives z = 0.
            var v = default(Vector3Custom);
            for (var i = 0; i < count; i++)
            {
                switch (i)
                {
                    case 0: v.x = reader.ReadSingle(); break;
                    case 1: v.y = reader.ReadSingle(); break;
                    case 2: v.z = reader.ReadSingle(); break;
                    default: reader.Skip(); break;
                }
            }
            return v;
        }
    }

    /// <summary>
    /// Same layout as Vector3CustomFormatter but with whole numbers; ReadInt32 rejects a stored
    /// float instead of rounding it.
    /// </summary>
    public sealed class Vector3IntCustomFormatter : IMessagePackFormatter<Vector3IntCustom>
    {
        public static readonly Vector3IntCustomFormatter Instance = new();

        public void Serialize(ref MessagePackWriter writer, Vector3IntCustom v, MessagePackSerializerOptions options)
        {
            writer.WriteArrayHeader(3);
            writer.Write(v.x);
            writer.Write(v.y);
            writer.Write(v.z);
        }

        public Vector3IntCustom Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.IsNil)
                throw new MessagePackSerializationException("nil vector");
            var count = SaveFormat.ReadArrayCount(ref reader);
            var v = default(Vector3IntCustom);
            for (var i = 0; i < count; i++)
            {
                switch (i)
                {
                    // A value outside the int range throws instead of wrapping round.
                    case 0: v.x = reader.ReadInt32(); break;
                    case 1: v.y = reader.ReadInt32(); break;
                    case 2: v.z = reader.ReadInt32(); break;
                    // Consumes elements past the third so the parent's next field starts at the
                    // right place; after a model's size, that is pos.
                    default: reader.Skip(); break;
                }
            }
            return v;
        }
    }
}
