namespace Gui;

/// <summary>The built-in class a package component is made as.</summary>
public enum ComponentExtension { None, Button, ProgressBar }
