/*
 * Names three vertical placements: at the top, middle or bottom.
 */
namespace Gui;

public enum VertAlignType { Top, Middle, Bottom }
