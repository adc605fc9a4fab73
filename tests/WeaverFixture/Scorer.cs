/*
 * A delegate type, which the tests expect to have no slots.
 */
namespace WeaverFixture;

public delegate int Scorer(int value);
