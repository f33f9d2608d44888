using System.Threading.Tasks;
using Xunit;

namespace Dwellara.GameServer.Tests.Storage;

public sealed class GameDatabaseTests
{
    [Fact]
    public async Task ADatabaseOfTheFirstVersion_GetsTheGoalAndQuestTables_AndKeepsItsAccounts()
    {
        using var data = new TempFolder();
        string userId;
        await using (var server = await TestServer.StartAsync(dataPath: data, inMemory: false))
        {
            userId = (await server.Register()).Id;
            server.Host.Database.Run(db => db.Execute(
                "DROP TABLE template_sales; DROP TABLE template_friends; DROP TABLE template_friend_requests; DROP TABLE template_friend_gifts; " +
                "DROP TABLE template_clan_members; DROP TABLE template_clans; DROP TABLE template_clan_exits; " +
                "DROP TABLE template_statistics; DROP TABLE template_progress; DROP TABLE template_quest_starts; DROP TABLE template_inbox; " +
                "DROP TABLE template_combat_log; DROP TABLE purchases; DELETE FROM quests; DELETE FROM quest_groups; DROP TABLE quests; DROP TABLE quest_groups; DROP TABLE goals; PRAGMA user_version = 1;"));
        }

        await using (var server = await TestServer.StartAsync(dataPath: data, inMemory: false))
        {
            var account = await server.Login(userId);
            var goal = await server.Call("/Goal/Reach", new { session = account.Session, goal_id = "g" });

            Assert.Equal(1, (int)goal["result"]!);
            Assert.Equal(5, server.Host.Database.Run(db => db.Scalar<long>("PRAGMA user_version;")));
            Assert.Equal(5 + 7, server.Count("sqlite_master WHERE type = 'table' AND name LIKE 'template_%'"));
            Assert.Equal("OFFICE.office_first_pay", (string)account.Reply["dynamicData"]!["questGroups"]!["OFFICE"]!["quests"]![0]!);
        }
    }
}
