#if DESIGNER_TOOLS
using Undertow.Desktop.Designer;
#endif

namespace Undertow.Desktop;

/// <summary>
/// The one door to what only the designer's build holds (designer/, with the libraries only it
/// loads). A command offers its designer option in every build, so that in the players' build it
/// can say how to get the designer's instead of being an unknown option; it asks <see cref="Included"/>
/// before doing any work, and reaches the designer's code only through here.
/// </summary>
internal static class DesignerTools
{
#if DESIGNER_TOOLS
    /// <summary>Whether this is the designer's build.</summary>
    public static bool Included => true;

    /// <summary>`check --plot`: the difficulty curve drawn into a PNG.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public static void SaveCurve(string file, IReadOnlyList<CurvePoint> points, string title, string fontsFolder) =>
        CurvePlot.Save(file, points, title, fontsFolder);

    /// <summary>`report --plot`: the funnel and the swipes against par drawn into a PNG.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public static void SaveReport(string file, IReadOnlyList<Playtest.LevelFigures> levels, string title, string fontsFolder) =>
        ReportPlot.Save(file, levels, title, fontsFolder);
#else
    /// <summary>Whether this is the designer's build.</summary>
    public static bool Included => false;

    public static void SaveCurve(string file, IReadOnlyList<CurvePoint> points, string title, string fontsFolder) =>
        throw new InvalidOperationException(NotIncluded("check --plot"));

    public static void SaveReport(string file, IReadOnlyList<Playtest.LevelFigures> levels, string title, string fontsFolder) =>
        throw new InvalidOperationException(NotIncluded("report --plot"));
#endif

    /// <summary>What the players' build says of <paramref name="feature"/>, a designer's option (a command and its option, "check --plot").</summary>
    public static string NotIncluded(string feature) =>
        $"undertow: {feature}: this is the players' build, which leaves out the level designers' plots and the drawing library they need. "
        + $"Run it from the game's source (`dotnet run --project src/desktop -- {feature} ...`), or publish the designer's build "
        + "with `dotnet publish src/desktop -c Release -r <runtime> -p:DesignerTools=true`.";
}
