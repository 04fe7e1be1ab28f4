namespace Orivane.UI;

/// <summary>The interface's layout: desktop, phone, tablet, or a window too small for the desktop panels.</summary>
public enum UIMode
{
    PC = 0,
    MOBILE = 1,
    TABLETTE = 2,
    RESPONSIVE = 3,
    NOTHING = 4,
}

/// <summary>The orientation a host announces for the responsive layout.</summary>
public enum UIReponsive
{
    PORTRAIT = 0,
    PAYSAGE = 1,
    UNKNOWN = 2,
}

/// <summary>Which size state the main canvas is in.</summary>
public enum UIsize
{
    MINIME = 0,
    NORMAL = 1,
    NOTHING = 2,
}
