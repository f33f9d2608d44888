using System;
using System.Numerics;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;

namespace Dwellara.Game.VideoCurrency;

/// <summary>Told when a character's walk is over.</summary>
public interface IVisitorMovementListener
{
    void OnNavigationCompleted();
}

/// <summary>Told of the events a character's animation sends.</summary>
public interface IVisitorAnimationListener
{
    void OnAnimationEvent(string eventName);
}

/// <summary>A non-player character as its owning feature moves and shows it.</summary>
public interface IVisitorCharacter
{
    /// <summary>Sent by the animation when an interaction cycle has played out after its end was asked.</summary>
    const string InteractionEndedEvent = "DECORATION/INTERACTION_ENDED";

    bool IsVisible { get; }

    bool IsInteractable { get; }

    Vector3 Position { get; }

    void ShowVisual();

    void HideVisual();

    void SetInteractable(bool interactable);

    /// <summary>Places the character at once, facing the rotation; a walk under way is dropped.</summary>
    void SetInPoint(Vector3 position, Quaternion rotation);

    /// <summary>Walks to the point; the movement listener hears the arrival on a later frame.</summary>
    void GoToPosition(Vector3 position);

    /// <summary>Stops at once, without an arrival.</summary>
    void StopWalking();

    void SetMovementListener(IVisitorMovementListener? listener);

    void SetAnimationListener(IVisitorAnimationListener? listener);

    void StartInteractionCycle();

    /// <summary>Ends the cycle; the animation listener then hears <see cref="InteractionEndedEvent"/>.</summary>
    void EndInteractionCycle();

    void PlayParticles(string effectId, bool loop);

    void StopParticles(string effectId);

    void Tick(float deltaTime);

    void Dispose();
}

/// <summary>The non-player characters of the scene, one per id, created on first request and shared.</summary>
public interface IVisitorCharacters
{
    /// <summary>None for an empty id or when the scene cannot make one.</summary>
    IVisitorCharacter? GetNPC(string id);
}

/// <summary>The current house as a visitor reads it: its index in the area and its visitors' points.</summary>
public interface IVisitorHouse
{
    int CurrentHouseIndex { get; }

    /// <summary>Where visitors come from, in the street; none without a house.</summary>
    (Vector3 Position, Quaternion Rotation)? GetNPCStartPoint();

    /// <summary>The visitor's own point in the house; none without one.</summary>
    (Vector3 Position, Quaternion Rotation)? GetNPCPoint(string id);
}

/// <summary>The hub's state a visit depends on.</summary>
public interface IVisitorGameState
{
    bool IsCareerInitialized { get; }

    eGameMode CurrentMode { get; }
}

/// <summary>The game's ad rules as the visitor uses them.</summary>
public interface IVisitorAds
{
    bool AdsDisabled { get; }

    bool IsVideoAvailable();

    /// <summary>A rewarded video; the callback tells whether the reward is due (at once when ads are off).</summary>
    void ShowVideo(string placement, Action<bool> onVideoShown);
}

/// <summary>The pay a visitor's reward is a multiple of, and where the money goes.</summary>
public interface IVisitorEconomy
{
    /// <summary>The current job's hourly salary with every multiplier in force now.</summary>
    double GetCurrentJobSalary();

    /// <summary>The base reward raised by the visitor's bonus stat.</summary>
    double GetVideoCurrencyReward(double baseReward);

    /// <summary>Pays the amount: flown to the money counter when the frame's effects exist, else added at once.</summary>
    void PayMoney(double amount);
}

/// <summary>Taps on the world's characters, by id.</summary>
public interface IVisitorTaps
{
    event Action<string>? CharacterTapped;
}
