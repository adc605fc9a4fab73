namespace Gui;

/// <summary>How a child follows its parent's size changes (package attribute relations="center,width").</summary>
[Flags]
public enum RelationType
{
    None = 0,
    Center = 1,
    Right = 2,
    Width = 4,
    Middle = 8,
    Bottom = 16,
    Height = 32,
}
