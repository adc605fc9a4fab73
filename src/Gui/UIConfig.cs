namespace Gui;

/// <summary>Toolkit-wide settings.</summary>
public static class UIConfig
{
    /// <summary>Name of the registered font used by text that names none; empty means the painter's own.</summary>
    public static string DefaultFont { get; set; } = "";

    /// <summary>Address ("ui://…") of the sound a button makes when a click lands on it; empty for none.</summary>
    public static string ButtonSound { get; set; } = "";

}
