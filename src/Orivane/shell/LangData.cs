namespace Orivane.Shell;

/// <summary>One text of the language table, in French and English.</summary>
public sealed class LangData
{
    public string key = "";
    public string fr = "";
    public string en = "";
}

/// <summary>The language table as shipped: assets/langs/langs.json.</summary>
public sealed class LangTable
{
    public LangData[] elements = [];
}
