/*
 * Selects the target property that Transition.Apply sets from interpolated values.
 */
namespace Gui;

public enum TransitionProperty { XY, Size, Scale, Alpha, Visible }
