namespace Gui;

/// <summary>How a loader fits its picture: natural size, scaled keeping its aspect, or stretched.</summary>
public enum LoaderFillType { None, Scale, ScaleFree }
