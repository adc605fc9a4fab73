/*
 * Reports bad bundle content: a build stops, while AssetBundle logs it and yields null.
 */
namespace Engine.Bundles;

public sealed class BundleFormatException(string message) : Exception(message);
