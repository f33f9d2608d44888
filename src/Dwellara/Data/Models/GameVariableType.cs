/*
 * Tags that GameVariableModel compares ordinally with a variable's type before reading its value,
 * so letter case matters.
 */
namespace Dwellara.Data.Models;

/// <summary>The type tags of game variables.</summary>
public static class GameVariableType
{
    public const string TYPE_LONG = "long";
    public const string TYPE_STRING = "string";
    public const string TYPE_DATETIME = "datetime";
    public const string TYPE_FLOAT = "float";
    public const string TYPE_IMAGE = "image";
}
