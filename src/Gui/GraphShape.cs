/*
 * Lists the shapes a graph can have, with Empty as the default value.
 */
namespace Gui;

public enum GraphShape { Empty, Rect, Ellipse }
