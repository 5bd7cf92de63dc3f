using System.Text.Json.Serialization;

namespace RateSystem;

/// <summary>What the rate prompt remembers across runs.</summary>
public sealed class NativeRatePopupServiceData
{
    /// <summary>When the prompt was last asked for, in UTC; <see cref="DateTime.MinValue"/> means never.</summary>
    [JsonInclude]
    public DateTime LastTryShowTime = DateTime.MinValue;
}
