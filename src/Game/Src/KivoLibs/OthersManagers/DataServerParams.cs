namespace KivoLibs;

/// <summary>The values the remote settings may switch at run time.</summary>
public sealed class DataServerParams
{
    /// <summary>Share the dynamic-link text (and open other apps through dynamic links).</summary>
    public bool dynamicLinkOn;

    /// <summary>Every value false or 0.</summary>
    public static DataServerParams Create() => new();
}
