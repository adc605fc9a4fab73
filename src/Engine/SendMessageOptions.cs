/*
 * Says whether a message must find a receiver; RequireReceiver is the default value.
 */
namespace Engine;

public enum SendMessageOptions
{
    RequireReceiver,
    DontRequireReceiver,
}
