/*
 * Plays the catwalk as one tween sequence in a regular or a perfect version. Both play methods
 * first call Prepare, which stores the callbacks, activates the object and dresses the figure,
 * then add their own opening and hand the sequence to Walk for the shared part. InjectCatwalk must
 * have run before either, since dressing and music need its services. StopSound fades the music
 * out and Dispose hides the scene and releases the look.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;

namespace Dwellara.Game.Parties;

/// <summary>The outfit worn on the catwalk: custom part ids and the colour index of each colour part.</summary>
public sealed class PartyAppearanceData
{
    public List<string> parts = new();
    /// <summary>
    /// Keys are names of eCustomColorPart values, matched with exact case by PartyFigureDresser,
    /// which logs a warning for a name it cannot apply.
    /// </summary>
    public Dictionary<string, int> colors = new();
}

/// <summary>Dresses the catwalk figure as the current character in the party outfit; the characters' views do it.</summary>
public interface IPartyFigureDresser
{
    void Dress(Dwellara.Characters.Customization.ICharacterCustomizationView figure, PartyAppearanceData appearance);

    void Dispose();
}

/// <summary>The party music against the game music.</summary>
public interface IPartyMusic
{
    /// <summary>Stops the game music and fades the party music in over <paramref name="seconds"/>.</summary>
    void FadeIn(float seconds);

    /// <summary>Fades the party music out over <paramref name="seconds"/>, stops it and resumes the game music.</summary>
    void FadeOut(float seconds);
}

/// <summary>
/// The catwalk after a party: the figure arrives and walks to a pose (the regular version), or arrives by limousine
/// with a camera zoom (the perfect version).
/// </summary>
public sealed class PartyAnimationController : Behaviour
{
    public const float PerfectZoom = 15f;

    public Camera? camera;
    public Transform? figure;
    public Animator? figureAnimator;

    /// <summary>The figure's look view; the one under <see cref="figure"/> when not set.</summary>
    public Dwellara.Characters.Views.CharacterCustomizationView? figureView;
    public Transform? _characterSpawnPoint;
    public Transform? _characterStartPoint;
    public Transform? _characterEndPoint;
    public Transform? _limousine;
    public Transform? _limoStartPoint;
    public Transform? _limoPausePoint;
    public Transform? _limoEndPoint;
    public GameObject? regularParticles;
    public GameObject? perfectParticles;

    private IPartyFigureDresser? _dresser;
    private IPartyMusic? _music;
    /// <summary>
    /// Both callbacks are read when their step fires, so a later play call replaces those of a
    /// sequence still running.
    /// </summary>
    private Action? _onCharacterAppears;
    private Action? _onComplete;
    /// <summary>
    /// Stays 0 until a perfect animation is prepared; the regular version leaves it alone.
    /// </summary>
    private float _startFieldOfView;

    [Dwellara.Engine.Injection.Inject]
    public void InjectCatwalk(IPartyFigureDresser dresser, IPartyMusic music)
    {
        _dresser = dresser ?? throw new ArgumentNullException(nameof(dresser));
        _music = music ?? throw new ArgumentNullException(nameof(music));
    }

    public float StartFieldOfView => _startFieldOfView;

    /// <summary>
    /// Starts with the figure already at its start point and no opening drive, so Walk begins at
    /// once.
    /// </summary>
    public Sequence PlayRegularAnimation(PartyAppearanceData appearance, Action? onCharacterAppears, Action? onComplete)
    {
        Prepare(appearance, onCharacterAppears, onComplete);
        var sequence = Tweens.Sequence().AppendCallback(() =>
        {
            SwitchPerfectElements(false);
            Required(figure).position = Required(_characterStartPoint).position;
            StartFashionMusic();
        });
        return Walk(sequence, perfect: false);
    }

    public Sequence PlayPerfectAnimation(PartyAppearanceData appearance, Action? onCharacterAppears, Action? onComplete)
    {
        Prepare(appearance, onCharacterAppears, onComplete);
        var view = Required(camera);
        // The field of view at this moment is taken as the resting one: from 60 the shot starts at
        // 75 and the zoom returns to 60.
        var fieldOfView = view.fieldOfView;
        _startFieldOfView = fieldOfView + PerfectZoom;
        var sequence = Tweens.Sequence().AppendCallback(() =>
        {
            SwitchPerfectElements(true);
            view.fieldOfView = fieldOfView + PerfectZoom;
            Required(_limousine).position = Required(_limoStartPoint).position;
            StartFashionMusic();
        });
        sequence.Append(Required(_limousine).DOMove(Required(_limoPausePoint).position, 2f));
        // Runs from 0.7 to 1.5 seconds, while the limousine is still on its 2 second drive to the
        // pause point.
        sequence.Insert(0.7f, Tweens.To(() => view.fieldOfView, v => view.fieldOfView = v, fieldOfView, 0.8f));
        return Walk(sequence, perfect: true);
    }

    public void StopSound() => Required(_music).FadeOut(0.4f);

    public void Dispose()
    {
        gameObject.SetActive(false);
        _dresser?.Dispose();
    }

    /// <summary>
    /// Dressing happens before any sequence is built, so a missing view or dresser throws here and
    /// nothing plays.
    /// </summary>
    private void Prepare(PartyAppearanceData appearance, Action? onCharacterAppears, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(appearance);
        _onCharacterAppears = onCharacterAppears;
        _onComplete = onComplete;
        gameObject.SetActive(true);
        // Inactive children are searched too, because the perfect version hides the figure until
        // it steps out.
        var view = figureView ?? Required(figure).GetComponentInChildren<Dwellara.Characters.Views.CharacterCustomizationView>(includeInactive: true)
                   ?? throw new InvalidOperationException($"The catwalk figure of '{name}' has no look view.");
        Required(_dresser).Dress(view, appearance);
    }

    /// <summary>
    /// Times count from the start of this inner sequence. Regular: the limousine leaves from 0.5 to
    /// 2.5. Perfect: 0.7 of waiting, 0.3 of stepping out and 0.5 of idling put that drive at 1.5 to
    /// 3.5. In both, the figure walks from 2 to 4 and then poses.
    /// </summary>
    private Sequence Walk(Sequence sequence, bool perfect)
    {
        var walk = Tweens.Sequence();
        if (perfect)
            walk.AppendInterval(0.7f);
        walk.AppendCallback(() =>
        {
            if (perfect)
                Required(figure).position = Required(_characterSpawnPoint).position;
            Required(figure).gameObject.SetActive(true);
            Required(figureAnimator).SetTrigger("Idle");
            _onCharacterAppears?.Invoke();
        });
        if (perfect)
            walk.Append(Required(figure).DOMove(Required(_characterStartPoint).position, 0.3f));
        walk.AppendInterval(0.5f);
        // Added in the regular version too, where the limousine is hidden, so the limousine and
        // its end point must be set for both versions.
        walk.Append(Required(_limousine).DOMove(Required(_limoEndPoint).position, 2f));
        // Inserted at a fixed time rather than appended, so the walk overlaps the departing
        // limousine; the trigger and the move below must keep the same time.
        walk.InsertCallback(2f, () => Required(figureAnimator).SetTrigger("Walk"));
        walk.Insert(2f, Required(figure).DOMove(Required(_characterEndPoint).position, 2f));
        walk.AppendCallback(() =>
        {
            Required(figureAnimator).SetTrigger(perfect ? "PerfectPoses" : "RegularPoses");
            _onComplete?.Invoke();
        });
        return sequence.Append(walk);
    }

    /// <summary>
    /// The perfect version starts without the figure, which Walk shows later. Particles are
    /// optional, the figure and limousine are not.
    /// </summary>
    private void SwitchPerfectElements(bool perfect)
    {
        Required(figure).gameObject.SetActive(!perfect);
        Required(_limousine).gameObject.SetActive(perfect);
        regularParticles?.SetActive(!perfect);
        perfectParticles?.SetActive(perfect);
    }

    private void StartFashionMusic() => Required(_music).FadeIn(1f);

    /// <summary>
    /// Turns an unset scene reference into an error naming its type, not the field, so several
    /// Transform fields share one message.
    /// </summary>
    private static T Required<T>(T? value) where T : class =>
        value ?? throw new InvalidOperationException("The catwalk scene is missing a " + typeof(T).Name + ".");
}
