using Dwellara.UI.Framework;
using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Animation;

/// <summary>
/// Sits next to the animator and receives the events the clips carry, by function name: "SendFSMEvent",
/// "CloseEyes", "OpenEyes", "PlayParticles", "StopParticles", "GrabObject", "ReleaseObject" and "PlaySound", each with
/// its text parameter. Each does nothing when its target is not set.
/// </summary>
public sealed class CharacterAnimatorListener : Dwellara.Engine.Objects.Behaviour, IAnimationEventListener
{
    public CharacterAnimationController? _animationController;
    public Dwellara.Characters.Audio.SoundPlayer? _soundPlayer;

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent is null)
            return;
        var text = animationEvent.stringParameter;
        switch (animationEvent.functionName)
        {
            case nameof(SendFSMEvent): SendFSMEvent(text); break;
            case nameof(CloseEyes): CloseEyes(); break;
            case nameof(OpenEyes): OpenEyes(); break;
            case nameof(PlayParticles): PlayParticles(text); break;
            case nameof(StopParticles): StopParticles(text); break;
            case nameof(GrabObject): GrabObject(text); break;
            case nameof(ReleaseObject): ReleaseObject(text); break;
            case nameof(PlaySound): PlaySound(text); break;
        }
    }

    public void SendFSMEvent(string fsmEvent) => _animationController?.SendEvent(fsmEvent);

    public void CloseEyes() => _animationController?.CloseEyes();

    public void OpenEyes() => _animationController?.OpenEyes();

    public void PlayParticles(string particleId) => _animationController?._particlesController?.PlayParticles(particleId, true);

    public void StopParticles(string particleId) => _animationController?._particlesController?.StopParticles(particleId);

    public void GrabObject(string objectId) => _animationController?.GrabObject(objectId);

    public void ReleaseObject(string objectId) => _animationController?.ReleaseObject(objectId);

    public void PlaySound(string clipId) => _soundPlayer?.PlaySound(clipId);
}
