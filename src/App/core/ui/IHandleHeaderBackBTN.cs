// A screen that may handle the header's back button itself.
public interface IHandleHeaderBackBTN
{
    // True when the screen handled the press and must stay.
    bool HandleHeaderBackBTN();
}
