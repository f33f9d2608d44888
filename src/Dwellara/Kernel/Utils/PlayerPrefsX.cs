/*
 * Turns typed values into integers or text for the preference store and back. Value arrays go
 * through SetValueArray and GetValueArray, which handle the type byte and the entry layout, while
 * each public method supplies only its type, its component count and a small read or write
 * function. Single vectors, rotations and colours travel as float arrays; booleans and texts have
 * layouts of their own. Text writes end in Store and TryWrite, where a failed write becomes false.
 * Readers check the key, the Base64, the size and the type byte before they build a result.
 */
using System;
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// Stores what the plain preference store cannot hold directly: booleans, 64-bit integers, vectors, rotations,
/// colours and arrays of these and of texts, in fixed little-endian layouts (arrays as Base64 text).
/// Problems are logged as errors and reported as false or an empty array; no exception leaves the class.
/// </summary>
public sealed class PlayerPrefsX
{
    /// <summary>
    /// The number is the first byte of each stored array and is compared again on reading, so
    /// changing one makes arrays already saved unreadable.
    /// </summary>
    public enum ArrayType
    {
        Float = 0,
        Int32 = 1,
        Bool = 2,
        String = 3,
        Vector2 = 4,
        Vector3 = 5,
        Quaternion = 6,
        Color = 7,
    }

    /// <summary>
    /// An element's length is stored in a single byte, which can hold no more than 255.
    /// </summary>
    private const int MaxStringLength = 255;

    private readonly IPreferences preferences;
    private readonly ILog log;

    public PlayerPrefsX(IPreferences preferences, ILog log)
    {
        this.preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public bool SetBool(string name, bool value)
    {
        return TryWrite(() => preferences.SetInt(name, value ? 1 : 0));
    }

    /// <summary>
    /// Only a stored 1 is true; any other number, such as 2 or -1, reads as false.
    /// </summary>
    public bool GetBool(string name)
    {
        return preferences.GetInt(name) == 1;
    }

    /// <summary>
    /// The default stands in for a missing key only: a stored 0 gives false even when the default
    /// is true.
    /// </summary>
    public bool GetBool(string name, bool defaultValue)
    {
        return preferences.HasKey(name) ? GetBool(name) : defaultValue;
    }

    /// <summary>
    /// Writes the low and high 32 bits under key + "_lowBits" and key + "_highBits". When the second write fails
    /// the first is undone, so the two halves never mix values.
    /// </summary>
    public bool SetLong(string key, long value)
    {
        var lowKey = key + "_lowBits";
        var highKey = key + "_highBits";
        // The old low half must be read before it is overwritten, because the undo below needs it.
        // HasKey tells a stored 0 from no entry at all.
        var hadLow = preferences.HasKey(lowKey);
        var oldLow = preferences.GetInt(lowKey);

        // The cast keeps the low 32 bits and the shift below brings down the high ones: 4294967298
        // is stored as low 2 and high 1.
        if (!TryWrite(() => preferences.SetInt(lowKey, (int)value)))
        {
            return false;
        }

        if (TryWrite(() => preferences.SetInt(highKey, (int)(value >> 32))))
        {
            return true;
        }

        // A low half that did not exist before is deleted rather than set to 0, so that GetLong
        // falls back to its default for it again.
        TryWrite(() =>
        {
            if (hadLow)
            {
                preferences.SetInt(lowKey, oldLow);
            }
            else
            {
                preferences.DeleteKey(lowKey);
            }
        });
        return false;
    }

    public long GetLong(string key)
    {
        return GetLong(key, 0L);
    }

    /// <summary>Each half falls back to the matching half of <paramref name="defaultValue"/>.</summary>
    public long GetLong(string key, long defaultValue)
    {
        var low = preferences.GetInt(key + "_lowBits", (int)defaultValue);
        var high = preferences.GetInt(key + "_highBits", (int)(defaultValue >> 32));
        // The uint cast stops a negative low half from spreading its sign over the high bits: high
        // 0 and low -1 give 4294967295, where a plain widening would give -1.
        return ((long)high << 32) | (uint)low;
    }

    /// <summary>
    /// The value is saved under the float type code, so GetFloatArray can read it, while
    /// GetVector2Array rejects it as another kind. The same holds for the three setters below and
    /// their array readers.
    /// </summary>
    public bool SetVector2(string key, Vector2 vector) => SetFloatArray(key, new[] { vector.X, vector.Y });

    public bool SetVector3(string key, Vector3 vector) => SetFloatArray(key, new[] { vector.X, vector.Y, vector.Z });

    public bool SetQuaternion(string key, Quaternion vector) =>
        SetFloatArray(key, new[] { vector.X, vector.Y, vector.Z, vector.W });

    public bool SetColor(string key, Color color) => SetFloatArray(key, new[] { color.r, color.g, color.b, color.a });

    /// <summary>The zero vector when fewer than two floats are stored.</summary>
    public Vector2 GetVector2(string key)
    {
        // A missing, damaged or differently typed entry arrives here as an empty array and so
        // becomes zero. Floats beyond the second are ignored, so a stored Vector3 yields its X and
        // Y.
        var f = GetFloatArray(key);
        return f.Length < 2 ? Vector2.Zero : new Vector2(f[0], f[1]);
    }

    /// <summary>
    /// The default covers a missing key only; an entry that exists but cannot be read gives the
    /// zero vector instead. The overloads for the other types follow the same rule.
    /// </summary>
    public Vector2 GetVector2(string key, Vector2 defaultValue) => preferences.HasKey(key) ? GetVector2(key) : defaultValue;

    /// <summary>The zero vector when fewer than three floats are stored.</summary>
    public Vector3 GetVector3(string key)
    {
        var f = GetFloatArray(key);
        return f.Length < 3 ? Vector3.Zero : new Vector3(f[0], f[1], f[2]);
    }

    public Vector3 GetVector3(string key, Vector3 defaultValue) => preferences.HasKey(key) ? GetVector3(key) : defaultValue;

    /// <summary>The identity rotation when fewer than four floats are stored.</summary>
    public Quaternion GetQuaternion(string key)
    {
        var f = GetFloatArray(key);
        return f.Length < 4 ? Quaternion.Identity : new Quaternion(f[0], f[1], f[2], f[3]);
    }

    public Quaternion GetQuaternion(string key, Quaternion defaultValue) =>
        preferences.HasKey(key) ? GetQuaternion(key) : defaultValue;

    /// <summary>All four components 0 when fewer than four floats are stored.</summary>
    public Color GetColor(string key)
    {
        var f = GetFloatArray(key);
        return f.Length < 4 ? Color.clear : new Color(f[0], f[1], f[2], f[3]);
    }

    public Color GetColor(string key, Color defaultValue) => preferences.HasKey(key) ? GetColor(key) : defaultValue;

    /// <summary>
    /// One component means 4 bytes an entry, so two integers make a block of 9 bytes with the type
    /// byte.
    /// </summary>
    public bool SetIntArray(string key, int[]? array) =>
        SetValueArray(key, array, ArrayType.Int32, 1, (v, b) => BinaryPrimitives.WriteInt32LittleEndian(b, v));

    public bool SetFloatArray(string key, float[]? array) =>
        SetValueArray(key, array, ArrayType.Float, 1, (v, b) => BinaryPrimitives.WriteSingleLittleEndian(b, v));

    /// <summary>
    /// The component count must match the number of floats written here and read in
    /// GetVector2Array, since it sets the size of the slice each entry gets.
    /// </summary>
    public bool SetVector2Array(string key, Vector2[]? array) =>
        SetValueArray(key, array, ArrayType.Vector2, 2, (v, b) => WriteFloats(b, v.X, v.Y));

    public bool SetVector3Array(string key, Vector3[]? array) =>
        SetValueArray(key, array, ArrayType.Vector3, 3, (v, b) => WriteFloats(b, v.X, v.Y, v.Z));

    public bool SetQuaternionArray(string key, Quaternion[]? array) =>
        SetValueArray(key, array, ArrayType.Quaternion, 4, (v, b) => WriteFloats(b, v.X, v.Y, v.Z, v.W));

    public bool SetColorArray(string key, Color[]? array) =>
        SetValueArray(key, array, ArrayType.Color, 4, (v, b) => WriteFloats(b, v.r, v.g, v.b, v.a));

    public int[] GetIntArray(string key) =>
        GetValueArray(key, ArrayType.Int32, 1, b => BinaryPrimitives.ReadInt32LittleEndian(b));

    public float[] GetFloatArray(string key) =>
        GetValueArray(key, ArrayType.Float, 1, b => BinaryPrimitives.ReadSingleLittleEndian(b));

    /// <summary>
    /// The index passed to ReadFloat counts floats inside one entry, in the order the setter wrote
    /// them.
    /// </summary>
    public Vector2[] GetVector2Array(string key) =>
        GetValueArray(key, ArrayType.Vector2, 2, b => new Vector2(ReadFloat(b, 0), ReadFloat(b, 1)));

    public Vector3[] GetVector3Array(string key) =>
        GetValueArray(key, ArrayType.Vector3, 3, b => new Vector3(ReadFloat(b, 0), ReadFloat(b, 1), ReadFloat(b, 2)));

    public Quaternion[] GetQuaternionArray(string key) =>
        GetValueArray(key, ArrayType.Quaternion, 4, b => new Quaternion(ReadFloat(b, 0), ReadFloat(b, 1), ReadFloat(b, 2), ReadFloat(b, 3)));

    public Color[] GetColorArray(string key) =>
        GetValueArray(key, ArrayType.Color, 4, b => new Color(ReadFloat(b, 0), ReadFloat(b, 1), ReadFloat(b, 2), ReadFloat(b, 3)));

    /// <summary>
    /// The key's presence decides, not the result: an existing but damaged entry gives an empty
    /// array, not one of defaultSize entries.
    /// </summary>
    public int[] GetIntArray(string key, int defaultValue, int defaultSize) => OrDefault(key, GetIntArray, defaultValue, defaultSize);

    public float[] GetFloatArray(string key, float defaultValue, int defaultSize) => OrDefault(key, GetFloatArray, defaultValue, defaultSize);

    public bool[] GetBoolArray(string key, bool defaultValue, int defaultSize) => OrDefault(key, GetBoolArray, defaultValue, defaultSize);

    public string[] GetStringArray(string key, string defaultValue, int defaultSize) =>
        OrDefault(key, GetStringArray, defaultValue, defaultSize);

    public Vector2[] GetVector2Array(string key, Vector2 defaultValue, int defaultSize) =>
        OrDefault(key, GetVector2Array, defaultValue, defaultSize);

    public Vector3[] GetVector3Array(string key, Vector3 defaultValue, int defaultSize) =>
        OrDefault(key, GetVector3Array, defaultValue, defaultSize);

    public Quaternion[] GetQuaternionArray(string key, Quaternion defaultValue, int defaultSize) =>
        OrDefault(key, GetQuaternionArray, defaultValue, defaultSize);

    public Color[] GetColorArray(string key, Color defaultValue, int defaultSize) =>
        OrDefault(key, GetColorArray, defaultValue, defaultSize);

    /// <summary>Type code 2, the count as 4 bytes, then the booleans 8 to a byte, least significant bit first.</summary>
    public bool SetBoolArray(string key, bool[]? array)
    {
        // An empty array is refused before any write, so the value already under the key stays.
        if (array == null || array.Length == 0)
        {
            log.Error("The bool array cannot have 0 entries when setting " + key);
            return false;
        }

        // Five header bytes, then the bits rounded up to whole bytes: 10 booleans need (10 + 7) /
        // 8 = 2, so 7 bytes in all.
        var block = new byte[5 + (array.Length + 7) / 8];
        block[0] = (byte)ArrayType.Bool;
        BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1), array.Length);
        for (var i = 0; i < array.Length; i++)
        {
            if (array[i])
            {
                // Entry 9 goes to byte 5 + 1 = 6, bit 1. Bits that are not set stay 0 from the
                // array's creation.
                block[5 + i / 8] |= (byte)(1 << (i % 8));
            }
        }

        return Store(key, Convert.ToBase64String(block));
    }

    public bool[] GetBoolArray(string key)
    {
        if (!preferences.HasKey(key))
        {
            return Array.Empty<bool>();
        }

        var block = Decode(preferences.GetString(key));
        // The length is tested first because the type byte and the 4-byte count are read next; a
        // block of 5 bytes or fewer has no room for a boolean.
        if (block == null || block.Length <= 5)
        {
            return Corrupt<bool>(key);
        }

        if (block[0] != (byte)ArrayType.Bool)
        {
            log.Error(key + " is not a boolean array");
            return Array.Empty<bool>();
        }

        // A count the stored bits cannot hold is damage, not data.
        var count = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1));
        // The count is stored because the last byte may hold unused bits: 2 data bytes allow up to
        // 16 entries, of which perhaps 10 are real. The long factor keeps the product from
        // overflowing.
        if (count < 0 || count > (block.Length - 5) * 8L)
        {
            return Corrupt<bool>(key);
        }

        var result = new bool[count];
        for (var i = 0; i < count; i++)
        {
            result[i] = (block[5 + i / 8] & (1 << (i % 8))) != 0;
        }

        return result;
    }

    /// <summary>Base64 of (type code 3, one length byte per element), then "|", then the elements joined.</summary>
    public bool SetStringArray(string key, string[]? array)
    {
        if (array == null || array.Length == 0)
        {
            log.Error("The string array cannot have 0 entries when setting " + key);
            return false;
        }

        // One byte for the type and one for each element's length, so the reader gets the element
        // count from the block's size alone.
        var block = new byte[array.Length + 1];
        block[0] = (byte)ArrayType.String;
        var text = new StringBuilder();
        for (var i = 0; i < array.Length; i++)
        {
            var element = array[i];
            // Null and overlong elements end the method before Store, so one bad element leaves
            // the previous value whole. Empty strings are accepted, with length 0.
            if (element == null)
            {
                log.Error("Can't save null entries in the string array when setting " + key);
                return false;
            }

            // Length counts UTF-16 units, so a character outside the basic plane uses two of the
            // 255.
            if (element.Length > MaxStringLength)
            {
                log.Error("Strings cannot be longer than 255 characters when setting " + key);
                return false;
            }

            block[i + 1] = (byte)element.Length;
            text.Append(element);
        }

        // Base64 has no "|", so the first one always ends the header and elements may contain it
        // freely. For "ab" and "c" the block is 3, 2, 1 and the stored text is "AwIB|abc".
        return Store(key, Convert.ToBase64String(block) + "|" + text);
    }

    public string[] GetStringArray(string key)
    {
        if (!preferences.HasKey(key))
        {
            return Array.Empty<string>();
        }

        var stored = preferences.GetString(key);
        var separator = stored.IndexOf('|');
        // The shortest Base64 of a non-empty block has 4 characters. The test also catches a
        // missing separator, for which IndexOf gives -1.
        if (separator < 4)
        {
            return Corrupt<string>(key);
        }

        var block = Decode(stored[..separator]);
        if (block == null || block.Length == 0)
        {
            return Corrupt<string>(key);
        }

        if (block[0] != (byte)ArrayType.String)
        {
            log.Error(key + " is not a string array");
            return Array.Empty<string>();
        }

        var result = new string[block.Length - 1];
        // The elements carry no marks between them; the lengths alone cut the text. In "AwIB|abc"
        // the position starts at 5, takes 2 characters, then 1 from position 7.
        var position = separator + 1;
        for (var i = 0; i < result.Length; i++)
        {
            var length = block[i + 1];
            // A length that runs past the end rejects the whole array, so no partly filled result
            // is returned.
            if (position + length > stored.Length)
            {
                return Corrupt<string>(key);
            }

            result[i] = stored.Substring(position, length);
            position += length;
        }

        return result;
    }

    /// <summary>Logs, as information, which kind of array the key holds.</summary>
    public void ShowArrayType(string key)
    {
        var stored = preferences.GetString(key);
        var separator = stored.IndexOf('|');
        // Only string arrays have a separator, and their type byte lies in the part before it; the
        // other kinds are Base64 throughout.
        var block = Decode(separator >= 0 ? stored[..separator] : stored);
        // Only the first byte is judged here, so an array with a known type code but a wrong size
        // is still named.
        if (block == null || block.Length == 0 || !Enum.IsDefined((ArrayType)block[0]))
        {
            log.Error("Corrupt preference file for " + key);
            return;
        }

        log.Info(key + " is a " + TypeName((ArrayType)block[0]) + " array");
    }

    public void DeleteAll()
    {
        preferences.DeleteAll();
    }

    /// <summary>
    /// The key is used as given. A 64-bit integer lies under two suffixed keys, so removing it
    /// takes one call for each.
    /// </summary>
    public void DeteleSingleKey(string key)
    {
        preferences.DeleteKey(key);
    }

    /// <summary>
    /// Writes the type byte, then the entries back to back without a count, since the reader
    /// derives it from the block's size. The callback must fill exactly its own slice of 4 bytes
    /// per component.
    /// </summary>
    private bool SetValueArray<T>(string key, T[]? array, ArrayType type, int components, Action<T, Span<byte>> write)
    {
        if (array == null || array.Length == 0)
        {
            log.Error("The " + TypeName(type) + " array cannot have 0 entries when setting " + key);
            return false;
        }

        var size = 4 * components;
        var block = new byte[size * array.Length + 1];
        block[0] = (byte)type;
        for (var i = 0; i < array.Length; i++)
        {
            // The 1 skips the type byte: with 12-byte Vector3 entries, the second starts at byte
            // 13.
            write(array[i], block.AsSpan(1 + i * size, size));
        }

        return Store(key, Convert.ToBase64String(block));
    }

    private T[] GetValueArray<T>(string key, ArrayType type, int components, Func<ReadOnlySpan<byte>, T> read)
    {
        if (!preferences.HasKey(key))
        {
            return Array.Empty<T>();
        }

        var size = 4 * components;
        var block = Decode(preferences.GetString(key));
        // The bytes after the type must divide evenly into entries. Size is tested before type, so
        // a single stored float, 5 bytes, read as Vector2 is reported as corrupt, not as the wrong
        // type.
        if (block == null || (block.Length - 1) % size != 0 || block.Length == 0)
        {
            return Corrupt<T>(key);
        }

        if (block[0] != (byte)type)
        {
            log.Error(key + " is not a " + TypeName(type) + " array");
            return Array.Empty<T>();
        }

        // For Vector3, a block of 25 bytes gives 24 / 12 = 2 entries.
        var result = new T[(block.Length - 1) / size];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = read(block.AsSpan(1 + i * size, size));
        }

        return result;
    }

    /// <summary>
    /// Returns a new array filled with the default when the key is missing, and otherwise whatever
    /// the reader gives, even if that is empty.
    /// </summary>
    private T[] OrDefault<T>(string key, Func<string, T[]> get, T defaultValue, int defaultSize)
    {
        if (preferences.HasKey(key))
        {
            return get(key);
        }

        var result = new T[defaultSize];
        Array.Fill(result, defaultValue);
        return result;
    }

    private T[] Corrupt<T>(string key)
    {
        log.Error("Corrupt preference file for " + key);
        return Array.Empty<T>();
    }

    private bool Store(string key, string text)
    {
        return TryWrite(() => preferences.SetString(key, text));
    }

    /// <summary>
    /// Turns a PreferenceWriteException into false, which the public setters pass on; other
    /// exception types are not caught here.
    /// </summary>
    private static bool TryWrite(Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (PreferenceWriteException)
        {
            return false;
        }
    }

    private static byte[]? Decode(string text)
    {
        // Four Base64 characters carry at most 3 bytes, and the extra 3 cover the rounding of the
        // division. The copy is cut to the bytes really written because callers judge the block by
        // its length. Invalid text gives null, but empty text gives an empty array, so callers
        // test for both.
        var buffer = new byte[text.Length * 3 / 4 + 3];
        return Convert.TryFromBase64String(text, buffer, out var written) ? buffer.AsSpan(0, written).ToArray() : null;
    }

    /// <summary>
    /// The target needs at least 4 bytes for each value, or Slice throws.
    /// </summary>
    private static void WriteFloats(Span<byte> target, params ReadOnlySpan<float> values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(target.Slice(4 * i, 4), values[i]);
        }
    }

    /// <summary>
    /// Index 2 reads bytes 8 to 11 of the entry.
    /// </summary>
    private static float ReadFloat(ReadOnlySpan<byte> source, int index)
    {
        return BinaryPrimitives.ReadSingleLittleEndian(source.Slice(4 * index, 4));
    }

    /// <summary>
    /// Names for log messages only; the vector, rotation and colour kinds use the enum member's own
    /// name, so renaming one changes the message.
    /// </summary>
    private static string TypeName(ArrayType type)
    {
        return type switch
        {
            ArrayType.Float => "float",
            ArrayType.Int32 => "int",
            ArrayType.Bool => "bool",
            ArrayType.String => "string",
            _ => type.ToString(),
        };
    }
}
