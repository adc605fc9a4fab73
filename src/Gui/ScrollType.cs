/*
 * Sets the axes a ScrollPane moves along; None keeps both positions at 0.
 */
namespace Gui;

public enum ScrollType
{
    None,
    Vertical,
    Horizontal,
    Both,
}
