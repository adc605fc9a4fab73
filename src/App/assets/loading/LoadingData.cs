namespace Loading;

// What a screen hand-over shows, what runs at its end, and whether the overlay then takes itself down first.
public class LoadingData
{
    public E_LoadingType loadingType = E_LoadingType.E_Book;
    public Action? callback;
    public bool isAutoRemove;
}
