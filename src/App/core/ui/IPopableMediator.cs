using Mvc;

// A screen on the back-navigation stack; the scripts provide the screens.
public interface IPopableMediator : IMediator, INotifier, IHandleHeaderBackBTN
{
    string GetHeadTitle();
}
