namespace Loading;

// The body of "Loading_RemoveLoadingMediator": runs after the overlay is gone.
public class LoadingData_Remove
{
    public Action? callback;
}
