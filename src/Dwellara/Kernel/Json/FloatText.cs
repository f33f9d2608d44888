using System.Threading;
using Newtonsoft.Json;

namespace Dwellara.Kernel.Json;

/// <summary>
/// Writes a float as the JSON writer would, from a small table of texts already made: a save repeats the same
/// coordinates many times, and each text would otherwise be a new string on every save.
/// </summary>
internal static class FloatText
{
    private const int Size = 1024;
    private static readonly Entry?[] s_table = new Entry?[Size];

    public static void Write(JsonWriter writer, float value)
    {
        // Only the text writer's own formatting is reproduced; other writers (tokens, say) keep typed values.
        if (writer is not JsonTextWriter || !float.IsFinite(value))
        {
            writer.WriteValue(value);
            return;
        }
        var bits = System.BitConverter.SingleToInt32Bits(value);
        var slot = (int)(((uint)bits * 0x9E3779B1u) >> 22);
        var entry = Volatile.Read(ref s_table[slot]);
        if (entry is null || entry.Bits != bits)
        {
            entry = new Entry(bits, JsonConvert.ToString(value));
            Volatile.Write(ref s_table[slot], entry);
        }
        writer.WriteRawValue(entry.Text);
    }

    private sealed record Entry(int Bits, string Text);
}
