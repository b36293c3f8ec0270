using Kavrin.App.Help;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// The three view buttons (plan, 3D, first person): the current view's button shows its active look and
/// takes no input, the others their common look. Keys 1, 2 and 3 press them.
/// </summary>
public sealed class ViewButtonsPresenter : Behaviour
{
    public Button? view2DButton;
    public Button? view3DButton;
    public Button? viewFPButton;

    public Texture? active2DSprite;
    public Texture? active3DSprite;
    public Texture? activeFPSprite;
    public Texture? common2DSprite;
    public Texture? common3DSprite;
    public Texture? commonFPSprite;

    private Image? _view2DImg;
    private Image? _view3DImg;
    private Image? _viewFPImg;
    private Action? _click2D;
    private Action? _click3D;
    private Action? _clickFP;

    /// <summary>Shows mode <paramref name="i"/> (1 plan, 2 3D, 3 first person) on the buttons and switches the camera to it.</summary>
    public void ProcessClick(int i)
    {
        if (i is < 1 or > 3)
        {
            return;
        }

        LookUpImages();
        SetLook(_view2DImg, common2DSprite);
        SetLook(_view3DImg, common3DSprite);
        SetLook(_viewFPImg, commonFPSprite);
        SetInput(view2DButton, true);
        SetInput(view3DButton, true);
        SetInput(viewFPButton, true);

        var mover = MainCameraMover.Instance;
        switch (i)
        {
            case 1:
                SetLook(_view2DImg, active2DSprite);
                SetInput(view2DButton, false);
                mover?.GoTo2D();
                break;
            case 2:
                SetLook(_view3DImg, active3DSprite);
                SetInput(view3DButton, false);
                mover?.GoTo3D();
                break;
            default:
                SetLook(_viewFPImg, activeFPSprite);
                SetInput(viewFPButton, false);
                mover?.GoToFP();
                break;
        }
    }

    protected override void Awake()
    {
        LookUpImages();

        // the module opens in the plan view
        SetInput(view2DButton, false);
    }

    protected override void OnEnable()
    {
        view2DButton?.OnClick.AddListener(_click2D ??= () => ProcessClick(1));
        view3DButton?.OnClick.AddListener(_click3D ??= () => ProcessClick(2));
        viewFPButton?.OnClick.AddListener(_clickFP ??= () => ProcessClick(3));
    }

    protected override void OnDisable()
    {
        view2DButton?.OnClick.RemoveAllListeners();
        view3DButton?.OnClick.RemoveAllListeners();
        viewFPButton?.OnClick.RemoveAllListeners();
    }

    protected override void Update()
    {
        // digits typed into a text field are text, not view switches; under the help sheet or any dialog or
        // sheet that dims the screen they are nothing
        var pointer = PointerEventSystem.For(World);
        if (pointer.FocusedField is not null || pointer.ModalUp || HelpSheet.HoldsScreenIn(World))
        {
            return;
        }

        var input = World.Input;
        if (input.GetKeyDown(Key.Digit1) && TakesInput(view2DButton))
        {
            ProcessClick(1);
        }
        else if (input.GetKeyDown(Key.Digit2) && TakesInput(view3DButton))
        {
            ProcessClick(2);
        }
        else if (input.GetKeyDown(Key.Digit3) && TakesInput(viewFPButton))
        {
            ProcessClick(3);
        }
    }

    private void LookUpImages()
    {
        _view2DImg ??= view2DButton?.GetComponent<Image>();
        _view3DImg ??= view3DButton?.GetComponent<Image>();
        _viewFPImg ??= viewFPButton?.GetComponent<Image>();
    }

    private static bool TakesInput(Button? button) => button != null && button.IsInteractable;

    private static void SetLook(Image? image, Texture? sprite)
    {
        if (image != null)
        {
            image.Texture = sprite;
        }
    }

    private static void SetInput(Button? button, bool state)
    {
        if (button != null)
        {
            button.Interactable = state;
        }
    }
}
