using Undertow.Platform;

namespace Undertow.Game.Flow;

/// <summary>Stores the index of the level to play next.</summary>
public sealed class Saver : Behaviour
{
    internal const string SavedLevelKey = "SavedLevel";

    private static readonly WorldLocal<Saver?> s_instance = new();


    /// <summary>The single instance of the current world (see <see cref="WorldLocal{T}"/>).</summary>

    public static Saver instance { get => s_instance.Value!; set => s_instance.Value = value; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null!;
        }
    }

    public void Save(int level) => world!.Settings.SetInt(SavedLevelKey, level);

    /// <summary>The stored index, 0 when nothing is stored.</summary>
    public int GetSavedLevelIndex() => world!.Settings.GetInt(SavedLevelKey, 0);
}
