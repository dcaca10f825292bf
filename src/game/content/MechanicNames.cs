namespace Undertow.Game.Content;

/// <summary>How the level files, the progress file and the tools spell each <see cref="Mechanic"/>.</summary>
public static class MechanicNames
{
    private static readonly string[] s_names = ["sharks", "net-catches-shark", "net-holds-character", "sharks-meet", "shark-left-behind"];

    /// <summary>Every mechanic, in the order a set usually brings them in.</summary>
    public static IReadOnlyList<Mechanic> All { get; } = Enum.GetValues<Mechanic>();

    /// <summary>The names, in the order of <see cref="All"/>, for messages that list them.</summary>
    public static string Known => string.Join(", ", s_names.Select(n => $"\"{n}\""));

    public static string Name(Mechanic mechanic) => s_names[(int)mechanic];

    public static bool TryParse(string? name, out Mechanic mechanic)
    {
        var at = Array.IndexOf(s_names, name);
        mechanic = at >= 0 ? (Mechanic)at : default;
        return at >= 0;
    }
}
