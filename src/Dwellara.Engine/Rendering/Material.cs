/*
 * Holds a surface's shader and its named values, with one dictionary per kind of value and a set
 * of enabled keywords. Setters taking a name pass it through Require before storing, while getters
 * fall back to a fixed default when the name is missing. Overloads taking an int turn the id into
 * a name with Shader.NameOfID and call the string version, so both forms reach the same entry. The
 * kinds are independent: a float and a vector may share one name without overwriting each other.
 * Copying replaces whole tables, so values that only the receiver had are lost.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Rendering;

/// <summary>
/// How a surface looks: a shader name and named properties (colours such as "_Color", "_Color1", "_Color2", floats,
/// vectors, textures and their offsets). The backend draws with "_Color". Copies own their properties.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "_Color" and "_color" are two entries.
    /// </summary>
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    /// <summary>
    /// A null texture is stored as an entry, so HasProperty is true after SetTexture(name, null),
    /// though GetTexture returns null just as for a name never set.
    /// </summary>
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Offsets and scales use the texture's property name as key but live apart from the texture;
    /// HasProperty looks at neither, so setting only an offset leaves it false.
    /// </summary>
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;

    /// <summary>A material of the shader, white.</summary>
    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
        // Seeded because GetColor would otherwise return clear for a material whose colour was
        // never set.
        _colors[ColorProperty] = Color.white;
    }

    /// <summary>A copy of source with its own properties (textures themselves are shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        name = source.name;
        CopyPropertiesFromMaterial(source);
        // The property copy leaves out shader, name and renderQueue, so this constructor carries
        // each over itself.
        renderQueue = source.renderQueue;
    }

    public string name { get; set; }

    public Shader shader
    {
        get => _shader;
        // Only the reference changes: the properties, name and renderQueue set so far stay.
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Draw order hint; 3000 and above draw as transparent, after the opaque ones.</summary>
    public int renderQueue { get; set; } = 2000;

    /// <summary>"_Color".</summary>
    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    /// <summary>True when any property of that name has been set.</summary>
    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public bool HasProperty(int id) => HasProperty(Shader.NameOfID(id));

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public void SetColor(string name, Color value) => _colors[Require(name)] = value;
    public void SetColor(int id, Color value) => SetColor(Shader.NameOfID(id), value);

    /// <summary>The colour, or clear (all zero) when it was never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var value) ? value : Color.clear;
    public Color GetColor(int id) => GetColor(Shader.NameOfID(id));

    public void SetFloat(string name, float value) => _floats[Require(name)] = value;
    public void SetFloat(int id, float value) => SetFloat(Shader.NameOfID(id), value);
    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;
    public float GetFloat(int id) => GetFloat(Shader.NameOfID(id));

    /// <summary>
    /// Ints share the float table, so SetInt and SetFloat on one name overwrite each other. Above
    /// 16,777,216 not every int fits a float: 16,777,217 reads back as 16,777,216.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);
    /// <summary>
    /// The cast drops the fraction toward zero: 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => _vectors[Require(name)] = value;
    public void SetVector(int id, Vector4 value) => SetVector(Shader.NameOfID(id), value);
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var value) ? value : Vector4.Zero;
    public Vector4 GetVector(int id) => GetVector(Shader.NameOfID(id));

    public void SetTexture(string name, Texture? value) => _textures[Require(name)] = value;
    public void SetTexture(int id, Texture? value) => SetTexture(Shader.NameOfID(id), value);
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var value) ? value : null;
    public Texture? GetTexture(int id) => GetTexture(Shader.NameOfID(id));

    public void SetTextureOffset(string name, Vector2 value) => _offsets[Require(name)] = value;
    public Vector2 GetTextureOffset(string name) => _offsets.TryGetValue(name, out var value) ? value : Vector2.Zero;
    public void SetTextureScale(string name, Vector2 value) => _scales[Require(name)] = value;
    /// <summary>
    /// An unset scale is one, the neutral factor, whereas an unset offset is zero.
    /// </summary>
    public Vector2 GetTextureScale(string name) => _scales.TryGetValue(name, out var value) ? value : Vector2.One;

    public void EnableKeyword(string keyword) => _keywords.Add(Require(keyword));
    /// <summary>
    /// Disabling a keyword that is not enabled does nothing.
    /// </summary>
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Replaces every property with source's.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Replace(_colors, source._colors);
        Replace(_floats, source._floats);
        Replace(_vectors, source._vectors);
        Replace(_textures, source._textures);
        Replace(_offsets, source._offsets);
        Replace(_scales, source._scales);
        _keywords.Clear();
        _keywords.UnionWith(source._keywords);
    }

    private static void Replace<T>(Dictionary<string, T> into, Dictionary<string, T> from)
    {
        // Clearing a dictionary that is also the source would empty it before the loop could read
        // it.
        if (ReferenceEquals(into, from))
            return;
        // Without the clear this would merge: {_A: 1, _B: 2} replaced from {_B: 5} must end as
        // {_B: 5}, with _A gone.
        into.Clear();
        foreach (var pair in from)
            into[pair.Key] = pair.Value;
    }

    private static string Require(string name)
    {
        // Null throws ArgumentNullException and an empty name ArgumentException, before the table
        // is touched; a name of only spaces passes.
        ArgumentException.ThrowIfNullOrEmpty(name);
        return name;
    }

    public override string ToString() => name;
}
