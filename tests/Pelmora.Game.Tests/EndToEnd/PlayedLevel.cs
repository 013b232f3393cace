using Pelmora.Game.Archive;

namespace Pelmora.Game.Tests.EndToEnd;

/// <summary>What the store said when a level started, the record played, and (once it ended) whether it was won.</summary>
public sealed record PlayedLevel(int CurrentLevel, bool Special, bool Xmas, int CurrentXmasLevel, string? Key, bool? Won = null)
{
    public static PlayedLevel Now() => new(LocalArchive.CurrentLevel, LocalArchive.IsPlayingLevelSpecial, LocalArchive.IsPlayingXmas,
        LocalArchive.CurrentXmasLevel, GameSession.LevelKey());
}
