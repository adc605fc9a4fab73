/*
 * Lists the arrangements a list can use, with SingleColumn as the default value.
 */
namespace Gui;

public enum ListLayoutType { SingleColumn, SingleRow, FlowHorizontal }
