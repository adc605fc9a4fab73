/*
 * Names a transition item's easing curve; ComponentBuilder falls back to Linear.
 */
namespace Gui;

public enum EaseType { Linear, QuadOut, QuadIn }
