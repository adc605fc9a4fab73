namespace Gui;

/// <summary>Toolkit-wide settings.</summary>
public static class UIConfig
{
    /// <summary>Name of the registered font used by text that names none; empty means the painter's own.</summary>
    public static string DefaultFont { get; set; } = "";

}
