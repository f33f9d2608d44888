using System;
using Dwellara.Engine.Objects;

namespace Dwellara.Screens.Offers;

/// <summary>Sells the career's mentor, who doubles the current character's pay for good.</summary>
public sealed class MentorMenu : OfferMenu
{
    public const string ObjectName = "MentorMenu";
    public const string Sku = "dwellara_ment";
    public const string Context = "MENTOR";
    public const int PayMultiplier = 2;

    public override OfferKind Kind => OfferKind.Mentor;

    public override string PurchaseContext => Context;

    public static MentorMenu Create(Transform uiRoot) => Build<MentorMenu>(uiRoot, ObjectName, Sku, "Mentor", Dwellara.UI.Look.UiTheme.Accent, Dwellara.UI.Look.UiFactory.StarIcon);

    /// <summary>The texts of the current career's mentor; the mentor exists only once the career does.</summary>
    protected override void InitializeInternal()
    {
        base.InitializeInternal();
        var area = _shop?.CareerAreaId ?? "";
        if (area.Length == 0)
            return;
        if (_titleLabel is not null)
            _titleLabel.text = Text("UI_MENTOR_TITLE_" + area);
        if (_descriptionLabel is not null)
            _descriptionLabel.text = Text("UI_MENTOR_DESC_" + area) + "\n" + Format("UI_MENTOR_REWARD", PayMultiplier, Text("UI_CAREER_" + area));
    }

    /// <summary>The career can change between openings (another character), so the texts are read again each time.</summary>
    protected override void PreShow()
    {
        InitializeInternal();
        base.PreShow();
    }
}
