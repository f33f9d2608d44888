using Dwellara.Engine.Mathematics;
using Dwellara.Game.GameData;

namespace Dwellara.Characters.Customization;

/// <summary>A colour at run time: its row and its two parsed colours. Without a row it is the white placeholder of index −1.</summary>
public sealed class CustomColorDynamicModel
{
    public CustomColorDynamicModel()
    {
        DetailColor = Color.white;
        UIColor = Color.white;
    }

    public CustomColorDynamicModel(CustomColorStaticModel staticModel)
    {
        StaticModel = staticModel ?? throw new System.ArgumentNullException(nameof(staticModel));
        DetailColor = Parse(staticModel.detailColor);
        UIColor = Parse(staticModel.uiColor);
    }

    public CustomColorStaticModel? StaticModel { get; }

    public string? Id => StaticModel?.id;

    public int TextureIndex => StaticModel?.textureIndex ?? -1;

    public Color DetailColor { get; }

    public Color UIColor { get; }

    // A text that is no colour reads as opaque white, so a bad row still draws.
    private static Color Parse(string? text)
    {
        var color = Color.white;
        ColorUtility.TryParseHtmlString(text, ref color);
        return color;
    }
}
