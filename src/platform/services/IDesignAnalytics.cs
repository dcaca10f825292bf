namespace Undertow.Platform.Services;

/// <summary>The game's own design events, kept beside the analytics reports for the level designers.</summary>
public interface IDesignAnalytics
{
    /// <summary>Called when something a designer wants to know happens to the level in play (see <see cref="DesignEventKind"/>).</summary>
    void Record(in DesignEvent designEvent);
}
