/*
 * Finds the axis-aligned world box of a local box by transforming each corner and growing a box
 * around the results.
 */
namespace Engine.Core;

internal static class WorldBounds
{
    // The world box around a local box's eight corners.
    public static Bounds Of(Transform t, Bounds local)
    {
        var min = local.min;
        var max = local.max;
        var first = true;
        var result = new Bounds();
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose max for x, y and z: i = 5 gives (max.x, min.y, max.z).
            var corner = new Vector3((i & 1) == 0 ? min.x : max.x, (i & 2) == 0 ? min.y : max.y, (i & 4) == 0 ? min.z : max.z);
            var w = t.TransformPoint(corner);
            if (first)
            {
                // Starting from the first corner keeps the world origin out of the box.
                result = new Bounds(w, Vector3.zero);
                first = false;
            }
            else
            {
                result.Encapsulate(w);
            }
        }
        return result;
    }
}
