/*
 * Flags combine bitwise: HideAndDontSave is 1 + 4 + 2 = 7.
 */
namespace Engine;

[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSave = 4,
    HideAndDontSave = HideInHierarchy | DontSave | HideInInspector,
}
