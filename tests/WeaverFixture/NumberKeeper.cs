/*
 * Closes Keeper over int and overrides Keep with fixed text.
 */
namespace WeaverFixture;

public class NumberKeeper : Keeper<int>
{
    public override string Keep(int item) => "number";
}
