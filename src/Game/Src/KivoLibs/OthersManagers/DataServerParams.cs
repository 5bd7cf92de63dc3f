namespace KivoLibs;

/// <summary>The values the remote settings may switch at run time.</summary>
public sealed class DataServerParams
{
    /// <summary>Share the dynamic-link text, and follow other apps through dynamic links.</summary>
    public bool dynamicLinkOn;

    public static DataServerParams Create() => new() { dynamicLinkOn = false };
}
