/*
 * Separates a package's resources by kind, with Component as the default value.
 */
namespace Gui;

public enum PackageItemType { Component, Image, Sound }
