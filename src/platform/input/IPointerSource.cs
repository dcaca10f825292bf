namespace Undertow.Platform;

/// <summary>Where the primary pointer comes from: a mouse, a touch screen or a test.</summary>
public interface IPointerSource
{
    /// <summary>Called once at the start of every frame; returns what happened since the last call.</summary>
    PointerSample Sample();
}
