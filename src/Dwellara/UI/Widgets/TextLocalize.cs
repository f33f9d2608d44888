/*
 * Writes a localised string into the text component on the same object, at start and on each
 * language change. The localisation service must be injected before Start, which is where the
 * change event is attached.
 */
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Widgets;

/// <summary>Fills the label on its object from a localisation key, when it starts and whenever the language changes.</summary>
public class TextLocalize : Behaviour
{
    public string key = "";
    public string sheet = "";

    private ILocalization? _localization;

    [Inject]
    public void InjectLocalization(ILocalization localization) => _localization = localization;

    protected override void Start()
    {
        if (_localization is not null)
            _localization.LanguageChanged += Localize;
        Localize();
    }

    protected override void OnDestroy()
    {
        // The service would otherwise keep calling a destroyed object.
        if (_localization is not null)
            _localization.LanguageChanged -= Localize;
    }

    public void SwitchLanguage(string code) => Localize();

    public void Localize()
    {
        var label = GetComponent<Text>();
        if (label is null)
            return;
        // An empty key or no service blanks the label. A key changed at run time shows only after
        // the next Localize.
        label.text = key.Length == 0 || _localization is null ? "" : _localization.Get(key, sheet);
    }
}
