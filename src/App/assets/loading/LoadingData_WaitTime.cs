/*
 * Adds a duration, zero unless set, to LoadingData.
 */
namespace Loading;

public class LoadingData_WaitTime : LoadingData
{
    public float duration;
}
