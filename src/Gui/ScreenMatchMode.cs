/*
 * Lists the ways to match the screen, with MatchWidthOrHeight as the default value.
 */
namespace Gui;

public enum ScreenMatchMode { MatchWidthOrHeight, MatchWidth, MatchHeight }
