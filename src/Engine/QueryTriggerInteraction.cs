/*
 * Chooses whether a query reports trigger colliders; UseGlobal, the default value, defers to
 * Physics.queriesHitTriggers.
 */
namespace Engine;

public enum QueryTriggerInteraction
{
    UseGlobal,
    Ignore,
    Collide,
}
