using Dwellara.Characters;
using Dwellara.Game.Ports;

namespace Dwellara.Game.Hub;

// The companions bought with money: the robot, the dog of the no-ads purchase and the career's mentor stand at their
// points in the house while the player is there, and leave it for the shop street, the room editor and a move.
public partial class GameplaySystem
{
    /// <summary>The robot at its point when bought; shown only in the house unless forced.</summary>
    public void RefreshRobotVisuals(bool forceShow) =>
        RefreshHouseNPCVisuals(IsRobotAvailable, CharacterSystem.ROBOT_ID, forceShow);

    /// <summary>The dog at its point once ads are switched off.</summary>
    public void RefreshNoAdsVisuals(bool forceShow) =>
        RefreshHouseNPCVisuals(IsNoAdsAvailable, CharacterSystem.DOG_ID, forceShow);

    /// <summary>The career area's mentor at the mentors' point when bought.</summary>
    public void RefreshMentorVisuals(bool forceShow)
    {
        if (Required(_careerSystem).CurrentAreaStaticModel?.mentorId is { Length: > 0 } mentorId)
            RefreshHouseNPCVisuals(IsMentorAvailable, mentorId, forceShow);
    }

    /// <summary>Every bought companion; nothing before the career tier is up.</summary>
    public void RefreshAllNPCVisuals(bool forceShow)
    {
        if (!isCareerInitialized)
            return;
        RefreshRobotVisuals(forceShow);
        RefreshNoAdsVisuals(forceShow);
        RefreshMentorVisuals(forceShow);
    }

    private void RefreshHouseNPCVisuals(bool isAvailable, string npcId, bool forceShow)
    {
        if (!isCareerInitialized || _characterSystem is null || _houseSystem?.GetCurrentHouse() is null)
            return;
        var shown = forceShow || !isAvailable ? isAvailable : CurrentMode == eGameMode.HOUSE;
        _characterSystem.EnableBoughtNPCInPoint(npcId, shown);
    }
}
