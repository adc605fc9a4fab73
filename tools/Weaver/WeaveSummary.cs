/*
 * Carries the totals of one weave and words them for the line Program prints.
 */
namespace Weaver;

public sealed record WeaveSummary(int Classes, int Slots, int BaseEntries, bool Symbols)
{
    public override string ToString() =>
        $"{Slots} hot-patch slots in {Classes} classes, {BaseEntries} base-call entries, debug symbols {(Symbols ? "rewritten" : "absent")}";
}
