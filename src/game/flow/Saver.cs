using Undertow.Platform;

namespace Undertow.Game.Flow;

/// <summary>Stores the index of the level to play next.</summary>
public sealed class Saver : Behaviour
{
    internal const string SavedLevelKey = "SavedLevel";

    private static readonly SingleInstance<Saver> s_instance = new();

    /// <summary>The single instance of the current world (see <see cref="SingleInstance{T}"/>).</summary>
    public static Saver instance { get => s_instance.Value!; set => s_instance.Value = value; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy() => s_instance.Release(this);

    public void Save(int level) => World!.Settings.SetInt(SavedLevelKey, level);

    /// <summary>The stored index, 0 when nothing is stored.</summary>
    public int GetSavedLevelIndex() => World!.Settings.GetInt(SavedLevelKey, 0);
}
