using AppFramework.Lua;
using Engine;
using Gui;

// Moves the dialogue text panel's left edge out of the portrait's way: to oriLeft while the portrait
// node is shown (with its frame), to moveLeft while it is hidden (frame hidden too).
[LuaOpen]
public class SayDialogMovePanel : Behaviour
{
    public float oriLeft = 300;
    public float moveLeft = 100;
    private bool isOrigin = true;
    public GameObject? nodeImage;
    public GameObject? nodeFrame;
    private bool needUpdate;

    public bool IsOrigin => isOrigin;

    protected override void Start() => needUpdate = nodeImage && nodeFrame;

    protected override void Update()
    {
        if (!needUpdate) return;
        if (!nodeImage!.activeSelf && isOrigin)
        {
            SetLeft(moveLeft);
            nodeFrame!.SetActive(false);
            isOrigin = false;
        }
        else if (nodeImage.activeSelf && !isOrigin)
        {
            SetLeft(oriLeft);
            nodeFrame!.SetActive(true);
            isOrigin = true;
        }
    }

    private void SetLeft(float left)
    {
        if (GuiElement.Of(gameObject) is { } rect)
            rect.SetOffsetMin(new Vector2(left, rect.GetOffsetMin().y));
    }
}
