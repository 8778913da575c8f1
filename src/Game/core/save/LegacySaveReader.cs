/*
 * Turns an old binary save into the caller's record type. Read decodes the stream into records,
 * then a Reader walks them: ReadClass fills public fields by name, and Convert picks number, text,
 * list, map or nested class by the field's declared type, calling back into ReadClass for nested
 * records. Each Read makes its own Reader, whose entry budget covers the whole file. Data that
 * does not fit throws, and no partial record is returned. Absent fields keep the constructor's
 * values, so lists can still be null.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Globalization;
using System.Reflection;

namespace Vesk.Save
{
    /// <summary>
    /// Reads saves of the former binary object-graph format (MS-NRBF). The graph is only decoded,
    /// never instantiated by type name: each record is mapped by field name onto the known record
    /// types, so a file can never make the reader create a type of its choosing.
    /// </summary>
    internal static class LegacySaveReader
    {
        /// <summary>
        /// ReadClass checks this, and each field or element step adds one: the root is 0, its
        /// mainQuestCreative list 1 and a quest in it 2.
        /// </summary>
        private const int MaxDepth = 32;

        /// <summary>
        /// Entries of every list and map together: a real record holds a few thousand. Nulls can
        /// be written in bulk (a few bytes for millions), so declared sizes are counted, not bytes.
        /// </summary>
        public const int MaxTotalEntries = 1 << 18;

        /// <summary>
        /// The stream stays open for the caller to close. T needs a public parameterless
        /// constructor, because ReadClass creates it with Activator.
        /// </summary>
        public static T? Read<T>(Stream stream) where T : class
        {
            var root = NrbfDecoder.Decode(stream, leaveOpen: true);
            if (root is not ClassRecord record)
                throw new InvalidDataException("the root of the legacy save is not a record");
            var reader = new Reader();
            return (T?)reader.ReadClass(record, typeof(T), 0);
        }

        /// <summary>One read, with its budget of list entries.</summary>
        private sealed class Reader
        {
            private long _entries;

            private void Claim(long declared)
            {
                if (declared < 0 || declared > SaveFormat.MaxEntries)
                    throw new InvalidDataException("a list declares " + declared + " entries, more than a record holds");
                _entries += declared;
                if (_entries > MaxTotalEntries)
                    throw new InvalidDataException("the lists declare more entries than a record holds");
            }

            public object ReadClass(ClassRecord record, Type type, int depth)
            {
                if (depth > MaxDepth)
                    throw new InvalidDataException("the legacy save nests too deep");
                // Held as object, so a struct stays in one box and SetValue changes the box that
                // is returned, not a copy.
                var target = Activator.CreateInstance(type)
                    ?? throw new InvalidDataException("cannot make " + type.Name);
                foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    // Names link the file to the class: renaming a public field makes old saves
                    // skip it silently, leaving its default.
                    if (field.IsInitOnly || field.IsLiteral || !record.HasMember(field.Name))
                        continue;
                    field.SetValue(target, Convert(record.GetRawValue(field.Name), field.FieldType, depth + 1));
                }
                return target;
            }

            private object? Convert(object? raw, Type type, int depth)
            {
                if (raw is PrimitiveTypeRecord primitive)
                    raw = primitive.Value;
                if (raw == null)
                {
                    // Null is accepted for a string, list or class field and replaces the
                    // constructor's value; an int or enum cannot hold it.
                    if (type.IsValueType)
                        throw new InvalidDataException("null where a value of " + type.Name + " is required");
                    return null;
                }
                if (type == typeof(string))
                    return raw as string ?? throw new InvalidDataException("text expected");
                // Enum.ToObject does not check that the number has a name, so an unknown value is
                // kept as a bare number.
                if (type.IsEnum)
                    return Enum.ToObject(type, ReadEnumValue(raw));
                // Must come before the IsPrimitive test: bool is primitive too, and ConvertNumber
                // would refuse it.
                if (type == typeof(bool))
                    return raw is bool b ? b : throw new InvalidDataException("boolean expected");
                if (type.IsPrimitive)
                    return ConvertNumber(raw, type);
                if (raw is not SerializationRecord record)
                    throw new InvalidDataException("record expected for " + type.Name);
                if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                    return ReadList(record, type, depth);
                if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
                    return ReadDictionary(record, type, depth);
                if (record is ClassRecord cls)
                    return ReadClass(cls, type, depth);
                throw new InvalidDataException("unexpected record for " + type.Name);
            }

            private static long ReadEnumValue(object raw)
            {
                // The binary format stores an enum as a record with its number in value__; Boots,
                // for example, arrives as 10.
                if (raw is ClassRecord boxed && boxed.HasMember("value__"))
                    raw = boxed.GetRawValue("value__") ?? throw new InvalidDataException("empty enumeration value");
                if (raw is PrimitiveTypeRecord p)
                    raw = p.Value;
                return (long)ConvertNumber(raw, typeof(long));
            }

            private static object ConvertNumber(object raw, Type type)
            {
                if (raw is not (sbyte or byte or short or ushort or int or uint or long or ulong or float or double or char))
                    throw new InvalidDataException("number expected for " + type.Name);
                // ChangeType would round a fraction without notice, 2.5 to 2, so floating input is
                // refused for whole-number fields.
                if (type != typeof(float) && type != typeof(double) && raw is float or double)
                    throw new InvalidDataException("whole number expected for " + type.Name);
                // A number too big for the target, such as 3000000000 for an int, throws
                // OverflowException here.
                return System.Convert.ChangeType(raw, type, CultureInfo.InvariantCulture);
            }

            private IList ReadList(SerializationRecord record, Type type, int depth)
            {
                var element = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type)!;
                if (record is not ClassRecord cls || !cls.HasMember("_items"))
                    throw new InvalidDataException("list record expected");
                var items = Elements(cls.GetArrayRecord("_items"));
                var size = cls.HasMember("_size") ? cls.GetInt32("_size") : items.Length;
                // _items is the list's whole backing array: five entries may sit in eight slots
                // with _size 5, and the last three must not be read.
                if (size < 0 || size > items.Length)
                    throw new InvalidDataException("a list's size is outside its items");
                for (var i = 0; i < items.Length && i < size; i++)
                    list.Add(Convert(items.GetValue(i), element, depth + 1));
                return list;
            }

            private IDictionary ReadDictionary(SerializationRecord record, Type type, int depth)
            {
                var args = type.GetGenericArguments();
                var map = (IDictionary)Activator.CreateInstance(type)!;
                if (record is not ClassRecord cls)
                    throw new InvalidDataException("map record expected");
                // A dictionary that never held an entry is saved without this member, so its
                // absence means an empty map.
                if (!cls.HasMember("KeyValuePairs"))
                    return map;
                var pairs = Elements(cls.GetArrayRecord("KeyValuePairs"));
                for (var i = 0; i < pairs.Length; i++)
                {
                    if (pairs.GetValue(i) is not ClassRecord pair)
                        throw new InvalidDataException("map entry expected");
                    var key = Convert(pair.GetRawValue("key"), args[0], depth + 1)
                        ?? throw new InvalidDataException("empty map key");
                    // The indexer lets a repeated key overwrite the earlier entry, where Add would
                    // throw.
                    map[key] = Convert(pair.GetRawValue("value"), args[1], depth + 1);
                }
                return map;
            }

            /// <summary>The elements of a one-dimensional array record, whatever its element kind.</summary>
            private Array Elements(ArrayRecord? array)
            {
                if (array == null)
                    return Array.Empty<object>();
                // Checked before the elements are made: the declared length is what would be allocated.
                long declared = 1;
                foreach (var length in array.Lengths)
                    declared *= length;
                Claim(declared);
                // The record's concrete class derives from SZArrayRecord with an element type
                // known only at run time, so the base types are searched for it.
                for (var t = array.GetType(); t != null; t = t.BaseType)
                {
                    if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SZArrayRecord<>))
                    {
                        var getArray = t.GetMethod("GetArray", new[] { typeof(bool) })!;
                        // The true argument lets null elements through for Convert to judge, and
                        // DoNotWrapExceptions lets a decoder error out as itself, not inside a
                        // TargetInvocationException.
                        return (Array)getArray.Invoke(array, BindingFlags.DoNotWrapExceptions, null, new object[] { true }, CultureInfo.InvariantCulture)!;
                    }
                }
                throw new InvalidDataException("only one-dimensional arrays are read");
            }
        }
    }
}
