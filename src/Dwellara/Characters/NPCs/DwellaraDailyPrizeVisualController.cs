using System;
using System.Collections.Generic;
using Dwellara.Characters.Animation;
using Dwellara.Characters.Customization;
using Dwellara.Engine.Logging;
using Dwellara.Game.DailyPrizes;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;

namespace Dwellara.Characters.NPCs;

/// <summary>
/// The postman of the daily prize: he walks in from the street while a prize waits, stands at his point with the
/// sparkle over him until it is claimed, then walks away. He is hidden while the game is not in the house, and a street
/// without his points is retried only now and then.
/// </summary>
public sealed class DwellaraDailyPrizeVisualController : IDailyPrizeVisuals
{
    public const float RetrySeconds = 5f;

    private readonly CharacterSystem _characters;
    private readonly ILog _log;
    private NPCVisit? _visit;
    private float _retryIn;

    public DwellaraDailyPrizeVisualController(CharacterSystem characters, ILog log)
    {
        _characters = characters ?? throw new ArgumentNullException(nameof(characters));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public bool ViewActive => _visit is { InProgress: true } && _visit.NPC.IsInitialized;

    public bool IsAtHouse => _characters.World?.CurrentMode == eGameMode.HOUSE;

    /// <summary>The postman's walk; none before the characters are made.</summary>
    public NPCVisit? Visit => _visit;

    public void Tick(float deltaTime)
    {
        if (_retryIn > 0f)
            _retryIn -= deltaTime;
        if (!ViewActive)
            return;
        var visit = _visit!;
        visit.Tick(deltaTime);
        if (IsAtHouse && !visit.NPC.IsVisible)
            visit.NPC.ShowVisual();
        else if (!IsAtHouse && visit.NPC.IsVisible)
            visit.NPC.HideVisual();
    }

    public void EnterHouse()
    {
        if (_retryIn > 0f || _characters.LocalCharacter is null || Current() is not { } visit)
            return;
        if (!visit.EnterHouse(_characters.Houses.GetCurrentHouse()))
        {
            _retryIn = RetrySeconds;
            return;
        }
        visit.Arrived -= OnArrived;
        visit.Arrived += OnArrived;
        if (!IsAtHouse)
            visit.NPC.HideVisual();
    }

    public void LeaveHouse() => _visit?.LeaveHouse();

    public void StopWalk() => _visit?.StopWalk();

    private void OnArrived()
    {
        _visit?.NPC.Particles.PlayParticles(CharacterParticlesController.VIDEO_CURRENCY_FX_ID, true);
        _log.Info("#DailyPrize# The postman is at the door.");
    }

    // The characters are made again for each character slot: the postman is asked for anew when his figure is gone.
    private NPCVisit? Current()
    {
        if (_visit is { } visit && visit.NPC.IsInitialized && ReferenceEquals(_characters.NPCs.GetValueOrDefault(NPCPersistentDataProvider.POSTMAN_ID), visit.NPC))
            return visit;
        var npc = _characters.GetNPC(NPCPersistentDataProvider.POSTMAN_ID);
        _visit = npc is null ? null : NPCVisit.ForPostman(npc, _log);
        return _visit;
    }
}
