/*
 * Draws the speaking character of the dialog box from plain panels, so a speaker is data rather
 * than artwork: an id, three colours and a table of sounds. DialogSpeakers holds that fixed table,
 * CharacterDialogView builds a portrait from one entry and reshapes its face, and
 * CharacterDialogRender picks which portrait is on screen. ShowCharacter looks up or builds the
 * view and makes it current; SetExpression and PlayCharacterAudio then act on that current view,
 * so they have to follow it. Portraits stay cached, hidden, until Dispose destroys them.
 */
using System.Collections.Generic;
using System.Numerics;
using System;
using Dwellara.Characters.Views;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Dialog;

/// <summary>The look of one speaker: skin, hair and clothes, and the sound each expression makes (none when missing).</summary>
public sealed record DialogSpeakerLook(Color Skin, Color Hair, Color Clothes, IReadOnlyDictionary<eExpression, string> Sounds);

/// <summary>The speakers the game's lines come from, drawn from primitives.</summary>
public static class DialogSpeakers
{
    public const string Grandma = "GRANDMA";
    public const string Clerk = "CLERK";
    public const string Postman = "POSTMAN";
    public const string GrandmaCallSound = "grandma_yuhuu_beep";

    /// <summary>
    /// Keys compare ordinally, so an id must match in case: "clerk" is not found. The outfit
    /// colours are read from ProceduralPartModels while this type initializes, and a part id
    /// missing there throws at that moment, on the first use of the table.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, DialogSpeakerLook> Looks = new Dictionary<string, DialogSpeakerLook>(StringComparer.Ordinal)
    {
        [Grandma] = new(new Color(0.96f, 0.8f, 0.69f), new Color(0.86f, 0.86f, 0.9f), Outfit("GRANDMA_OUTFIT"),
            new Dictionary<eExpression, string> { [eExpression.MOUTH_OPEN] = GrandmaCallSound }),
        [Clerk] = new(new Color(0.78f, 0.56f, 0.4f), new Color(0.24f, 0.16f, 0.12f), Outfit("CLERK_OUTFIT"), new Dictionary<eExpression, string>()),
        [Postman] = new(new Color(0.9f, 0.7f, 0.55f), new Color(0.5f, 0.3f, 0.16f), Outfit("POSTMAN_OUTFIT"), new Dictionary<eExpression, string>()),
    };

    // The portrait wears what the figure in the world wears.
    private static Color Outfit(string partId) => ProceduralPartModels.SpeakerOutfits[partId];

    /// <summary>
    /// The cast holds because Looks is a Dictionary, whose key collection implements
    /// IReadOnlyCollection; another map type behind the field could make it throw.
    /// </summary>
    public static IReadOnlyCollection<string> Ids => (IReadOnlyCollection<string>)Looks.Keys;

    public static bool Has(string id) => Looks.ContainsKey(id);

    public static DialogSpeakerLook? Look(string id) => Looks.TryGetValue(id, out var look) ? look : null;
}

/// <summary>
/// One speaker's portrait: a head with hair, eyes and a mouth that takes the shape of the expression, over the
/// shoulders of its clothes.
/// </summary>
public sealed class CharacterDialogView : Behaviour
{
    public RectTransform? _mouth;
    public Image? _mouthImage;
    public RectTransform? _leftBrow;
    public RectTransform? _rightBrow;
    public Image? _blush;
    public IReadOnlyDictionary<eExpression, string>? _audioDictionary;

    public eExpression Expression { get; private set; }

    public static CharacterDialogView Create(RectTransform parent, string id, DialogSpeakerLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = UiFactory.Stretch(parent, "DialogView_" + id);
        var view = root.gameObject.AddComponent<CharacterDialogView>();
        // Shoulders, back hair and head are anchored to the root's bottom centre, the facial
        // features to the head, so moving the head carries the face along. The back hair is made
        // before the head and is wider, 250 against 210, which leaves a rim of 20 on either side.
        var shoulders = UiFactory.Anchored(root, root.name + ".Clothes", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(300f, 140f));
        UiFactory.Panel(shoulders, look.Clothes);
        var hairBack = UiFactory.Anchored(root, root.name + ".HairBack", new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(250f, 250f));
        Round(hairBack, look.Hair, 125);
        var head = UiFactory.Anchored(root, root.name + ".Head", new Vector2(0.5f, 0f), new Vector2(0f, 240f), new Vector2(210f, 220f));
        Round(head, look.Skin, 100);
        var fringe = UiFactory.Anchored(head, root.name + ".Fringe", new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(200f, 50f));
        UiFactory.Panel(fringe, look.Hair);
        Round(UiFactory.Anchored(head, root.name + ".LeftEye", new Vector2(0.5f, 0.5f), new Vector2(-45f, 15f), new Vector2(26f, 30f)), UiTheme.Ink, 13);
        Round(UiFactory.Anchored(head, root.name + ".RightEye", new Vector2(0.5f, 0.5f), new Vector2(45f, 15f), new Vector2(26f, 30f)), UiTheme.Ink, 13);
        // Brows, blush and mouth are kept on the view because SetExpression changes them later;
        // the rest of the face stays as built.
        view._leftBrow = UiFactory.Anchored(head, root.name + ".LeftBrow", new Vector2(0.5f, 0.5f), new Vector2(-45f, 48f), new Vector2(44f, 9f));
        UiFactory.Fill(view._leftBrow, look.Hair);
        view._rightBrow = UiFactory.Anchored(head, root.name + ".RightBrow", new Vector2(0.5f, 0.5f), new Vector2(45f, 48f), new Vector2(44f, 9f));
        UiFactory.Fill(view._rightBrow, look.Hair);
        var blush = UiFactory.Anchored(head, root.name + ".Blush", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(160f, 22f));
        view._blush = UiFactory.Panel(blush, new Color(0.95f, 0.45f, 0.5f, 0.5f));
        // 60 by 10 is also the size SetExpression gives to an expression without a case of its
        // own.
        view._mouth = UiFactory.Anchored(head, root.name + ".Mouth", new Vector2(0.5f, 0.5f), new Vector2(0f, -55f), new Vector2(60f, 10f));
        view._mouthImage = Round(view._mouth, new Color(0.55f, 0.18f, 0.22f), 10);
        view._audioDictionary = look.Sounds;
        return view;
    }

    private static Image Round(RectTransform rect, Color color, int radius)
    {
        var image = UiFactory.Panel(rect, color);
        // Replaces the panel's sprite; the floor of 1 keeps a radius of zero or less from reaching
        // MakeRounded.
        image.sprite = UiTheme.MakeRounded(Math.Max(1, radius));
        return image;
    }

    /// <summary>Builds nothing more (the portrait is made whole); the view starts hidden.</summary>
    public void Initialize() => Hide();

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    /// <summary>The face of the expression: the mouth's size, the brows' tilt and the blush.</summary>
    public void SetExpression(eExpression expression)
    {
        Expression = expression;
        // Each case gives the full face, so nothing of the previous expression stays behind: after
        // SHY, SMILE turns the blush off again. An unlisted expression gets the plain face.
        var (mouth, browTilt, blush) = expression switch
        {
            eExpression.MOUTH_OPEN => (new Vector2(54f, 40f), 0f, false),
            eExpression.SMILE => (new Vector2(90f, 22f), 0f, false),
            eExpression.SHY => (new Vector2(34f, 10f), 0f, true),
            eExpression.ANGRY => (new Vector2(70f, 10f), 0.35f, false),
            _ => (new Vector2(60f, 10f), 0f, false),
        };
        if (_mouth is not null)
            _mouth.sizeDelta = mouth;
        // The tilt is in radians and mirrored: for ANGRY the left brow turns by -0.35 and the
        // right by 0.35, about 20 degrees each, which lowers their inner ends to a frown.
        if (_leftBrow is not null)
            _leftBrow.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -browTilt);
        if (_rightBrow is not null)
            _rightBrow.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, browTilt);
        _blush?.gameObject.SetActive(blush);
    }

    /// <summary>The sound of the expression; the empty text when it has none.</summary>
    public string GetCharacterAudio(eExpression expression) =>
        _audioDictionary is not null && _audioDictionary.TryGetValue(expression, out var sound) ? sound : "";

    public void Dispose() => Destroy(gameObject);
}

/// <summary>The speakers of the dialog box: one portrait per speaker id, made on first use and kept.</summary>
public sealed class CharacterDialogRender
{
    private readonly RectTransform _characterPoint;
    private readonly Dictionary<string, CharacterDialogView> _characterDictionary = new(StringComparer.Ordinal);
    private ISoundService? _soundService;
    private CharacterDialogView? _currentCharacter;

    public CharacterDialogRender(RectTransform characterPoint) =>
        _characterPoint = characterPoint ?? throw new ArgumentNullException(nameof(characterPoint));

    public CharacterDialogView? Current => _currentCharacter;

    public int ViewCount => _characterDictionary.Count;

    public void Initialize(ISoundService? soundService) => _soundService = soundService;

    /// <summary>Hides the current portrait and shows the one of <paramref name="id"/>, made the first time.</summary>
    public void ShowCharacter(string id)
    {
        // Hidden before the lookup, so the old and the new portrait do not show together; for the
        // same id the view is simply hidden and shown again.
        _currentCharacter?.Hide();
        if (!_characterDictionary.TryGetValue(id, out var view))
        {
            var look = DialogSpeakers.Look(id) ?? throw new ArgumentException($"No dialog speaker '{id}'.", nameof(id));
            view = CharacterDialogView.Create(_characterPoint, id, look);
            view.Initialize();
            // Stored only after the view is built, so an unknown id throws without leaving an
            // entry.
            _characterDictionary[id] = view;
        }
        // The view keeps the expression it last had; the caller sets the new one after this.
        _currentCharacter = view;
        view.Show();
    }

    public void Hide()
    {
        _currentCharacter?.Hide();
        // With no current view, SetExpression and PlayCharacterAudio do nothing until the next
        // ShowCharacter. The view itself stays in the dictionary for reuse.
        _currentCharacter = null;
    }

    public void SetExpression(eExpression expression) => _currentCharacter?.SetExpression(expression);

    public void PlayCharacterAudio(eExpression expression)
    {
        // No current view, no sound for the expression and no sound service all end in silence.
        var sound = _currentCharacter?.GetCharacterAudio(expression) ?? "";
        if (sound.Length > 0)
            _soundService?.PlaySound(sound);
    }

    public void Dispose()
    {
        foreach (var view in _characterDictionary.Values)
            view.Dispose();
        // Cleared so that a later ShowCharacter builds a new view instead of showing a destroyed
        // one.
        _characterDictionary.Clear();
        _currentCharacter = null;
    }
}
