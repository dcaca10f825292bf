using System.Text.Json.Serialization;
using Undertow.Platform;

namespace Undertow.Game.Sdk;

/// <summary>The ordered list of start-up steps, stored as the "SdkInitializer" resource.</summary>
public sealed class SdkInitializer : ScriptableAsset
{
    /// <summary>The steps in the order they run; an entry may be empty.</summary>
    public InitializationStep?[]? steps = [];

    /// <summary>False until the whole list has run once.</summary>
    [JsonIgnore]
    public bool IsInitialized { get; private set; }

    /// <summary>Runs every step once, in list order; later calls do nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        // A step that throws ends the run here on purpose: the list is left not initialised,
        // so nothing downstream believes the later services were set up.
        var list = steps;
        if (list is not null)
        {
            for (var i = 0; i < list.Length; i++)
            {
                list[i]?.ExecuteStep();
            }
        }

        IsInitialized = true;
    }
}
