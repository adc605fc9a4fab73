using System.Collections;
using Mvc;

// A step-routine command: the facade wraps it, and its routine runs on CoroutineHelper.
public class BaseAsyncCommand
{
    public virtual IEnumerator Execute(INotification notification)
    {
        yield return null;
    }
}
