namespace Undertow.Game.Assist;

/// <summary>What a <see cref="SessionSoak"/> did and what it found.</summary>
public sealed class SoakReport
{
    /// <summary>The first faults found, each with the seed, the level and the input that showed it.</summary>
    public List<string> Faults { get; } = new();

    /// <summary>All faults found, the ones left out of <see cref="Faults"/> included.</summary>
    public int FaultCount { get; internal set; }

    /// <summary>Boards that stopped taking swipes: never ready again within the bound, or a ready board that did not take a swipe.</summary>
    public int StuckBoards { get; internal set; }

    public int Inputs { get; internal set; }

    public long Frames { get; internal set; }

    /// <summary>The time the frames themselves took (the inputs and the checks are the rest).</summary>
    public double TickSeconds { get; internal set; }

    public int Swipes { get; internal set; }

    public int Nudges { get; internal set; }

    public int Undos { get; internal set; }

    public int Wins { get; internal set; }

    public int Losses { get; internal set; }

    /// <summary>Cards answered by an input before they went by themselves.</summary>
    public int CardsAnswered { get; internal set; }

    public int LevelsChosen { get; internal set; }

    /// <summary>Levels in which at least one swipe was carried out.</summary>
    public int LevelsPlayed { get; internal set; }

    /// <summary>The median time of a frame (the input given before it and its tick), in microseconds.</summary>
    public double MedianFrameMicroseconds { get; internal set; }

    /// <summary>The longest frame in which a card was answered (the answer and the tick after it), in microseconds.</summary>
    public double WorstCardFrameMicroseconds { get; internal set; }

    /// <summary>The longest frame in which a card went by itself (its end routine built the next board), in microseconds.</summary>
    public double WorstCardTimeoutMicroseconds { get; internal set; }

    internal void Fault(string text)
    {
        FaultCount++;
        if (Faults.Count < 20)
        {
            Faults.Add(text);
        }
    }
}
