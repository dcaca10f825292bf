namespace Undertow.Desktop.Playtest;

/// <summary>What the report says of one level across the players.</summary>
/// <param name="LevelSet">The set's identity as the rows carry it ("shipped", or a hash of a folder's path).</param>
/// <param name="Started">Players who began the level at least once.</param>
/// <param name="Won">Players who won it.</param>
/// <param name="LostPlayers">Players who lost a board of it at least once.</param>
/// <param name="Losses">Boards of it lost, all players together.</param>
/// <param name="Left">Players who left it and never won it.</param>
/// <param name="SwipesOverPar">Wins' swipes less par: median, lower and upper quartile (null without a win with a known par).</param>
/// <param name="HintsPerPlayer">Hints asked, per player who began it.</param>
/// <param name="UndosPerPlayer">Swipes taken back, per player who began it.</param>
/// <param name="MedianSeconds">Median seconds from a visit's start to its win (null without a win).</param>
/// <param name="StoppedHere">Players whose last level played is this one, not won.</param>
public sealed record LevelFigures(
    string LevelSet,
    int Level,
    string File,
    int? Par,
    int Started,
    int Won,
    int LostPlayers,
    int Losses,
    int Left,
    Spread? SwipesOverPar,
    double HintsPerPlayer,
    double UndosPerPlayer,
    double? MedianSeconds,
    int StoppedHere);
