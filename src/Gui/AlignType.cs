/*
 * Names three horizontal alignments, with Left as the default value.
 */
namespace Gui;

public enum AlignType { Left, Center, Right }
