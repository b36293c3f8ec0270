using System.Collections;
using System.Numerics;
using Kavrin.Engine;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Routines;
using Kavrin.Engine.Tweens;
using Kavrin.Engine.UI;

namespace Kavrin.App.Help;

/// <summary>
/// A screen's help sheet over a dim backdrop. F1 or the help button opens it, F1, Esc or a tap anywhere
/// closes it. While it is open it takes every tap and the wheel (<see cref="HelpSheetTap"/>) and the
/// screen's keys rest: the module view asks <see cref="HoldsScreenIn"/>, and the simulated phone's keys
/// and the room's light switch are turned off. It opens by itself once, a moment after the first visit to
/// its screen, and the <see cref="seenKey"/> preference remembers that it was shown.
/// </summary>
public sealed class HelpSheet : Behaviour
{
    public const float OpenSeconds = 0.3f;

    /// <summary>How long the screen is up before the sheet opens by itself on a first visit.</summary>
    public const float FirstVisitDelaySeconds = 0.6f;

    /// <summary>How far below its place the sheet starts when it slides up, canvas units.</summary>
    public const float SlideDistance = 160f;

    /// <summary>The backdrop and the sheet, active while open.</summary>
    public GameObject? layer;

    /// <summary>Fades <see cref="layer"/> in.</summary>
    public PanelGroup? fade;

    /// <summary>The white sheet itself.</summary>
    public RectTransform? helpSheet;

    public Button? helpButton;

    /// <summary>The int preference set to 1 when the sheet is shown; empty for a sheet that never opens by itself.</summary>
    public string seenKey = "";

    private Action? _toggle;
    private int _closedFrame = -1;
    private SimulatedDevice? _heldDevice;
    private VirtualRoom? _heldRoom;

    public bool IsOpen => layer != null && layer.ActiveSelf;

    /// <summary>Open, or closed during this frame (the key that closed it must not act on the screen too): the screen's own keys rest.</summary>
    public bool HoldsScreen => IsOpen || _closedFrame == World.Time.FrameCount;

    /// <summary>Whether a help sheet in <paramref name="world"/> is over the screen this frame, so that what reads keys or fingers directly leaves them alone.</summary>
    public static bool HoldsScreenIn(World world)
    {
        // the sheet sits on its own canvas, so the few live canvases are all there is to look at
        foreach (var canvas in world.Canvases)
        {
            if (canvas.GetComponent<HelpSheet>() is { HoldsScreen: true })
            {
                return true;
            }
        }

        return false;
    }

    public void Open()
    {
        if (IsOpen || layer == null)
        {
            return;
        }

        if (seenKey.Length > 0)
        {
            World.Preferences.SetInt(seenKey, 1);
        }

        // typing stops going to a field that the sheet covers
        PointerEventSystem.For(World).FocusedField?.Blur();
        HoldScreenKeys();
        layer.SetActive(true);
        if (fade != null)
        {
            fade.KillTweens();
            fade.Alpha = 0f;
            fade.TweenOpacity(1f, OpenSeconds).SetEase(Ease.OutQuad);
        }

        if (helpSheet != null)
        {
            var sheet = helpSheet;
            sheet.KillTweens();
            sheet.AnchoredPosition = new Vector2(0f, -SlideDistance);
            TweenExtensions.Linked(sheet, World.Tweens.To(() => sheet.AnchoredPosition, p => sheet.AnchoredPosition = p, Vector2.Zero, OpenSeconds)).SetEase(Ease.OutCubic);
        }
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        _closedFrame = World.Time.FrameCount;
        fade?.KillTweens();
        helpSheet?.KillTweens();
        layer!.SetActive(false);
        ReleaseScreenKeys();
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    protected override void OnEnable() => helpButton?.OnClick.AddListener(_toggle ??= Toggle);

    protected override void Start()
    {
        if (seenKey.Length > 0 && World.Preferences.GetInt(seenKey) != 1)
        {
            StartRoutine(OpenOnFirstVisit());
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.F1) && IsOpen)
        {
            Close();
        }
        else if (input.GetKeyDown(Key.F1))
        {
            OpenOverScreen();
        }
        else if (IsOpen && input.GetKeyDown(Key.Escape))
        {
            Close();
        }
    }

    protected override void OnDisable()
    {
        if (_toggle is not null)
        {
            helpButton?.OnClick.RemoveListener(_toggle);
        }

        ReleaseScreenKeys();
    }

    private IEnumerator OpenOnFirstVisit()
    {
        yield return new WaitForSeconds(FirstVisitDelaySeconds);

        // F1 in the meantime has shown it already
        if (World.Preferences.GetInt(seenKey) != 1)
        {
            OpenOverScreen();
        }
    }

    // a finger already down on the screen lets go rather than acting under the sheet
    private void OpenOverScreen()
    {
        PointerEventSystem.For(World).Cancel();
        Open();
    }

    private void HoldScreenKeys()
    {
        World.Gestures.Held = true;
        if (World.FindObjectOfType<SimulatedDevice>() is { KeyboardEnabled: true } device)
        {
            device.KeyboardEnabled = false;
            _heldDevice = device;
        }

        if (World.FindObjectOfType<VirtualRoom>() is { LightSwitchKeyEnabled: true } room)
        {
            room.LightSwitchKeyEnabled = false;
            _heldRoom = room;
        }
    }

    private void ReleaseScreenKeys()
    {
        World.Gestures.Held = false;
        if (_heldDevice != null)
        {
            _heldDevice.KeyboardEnabled = true;
        }

        if (_heldRoom != null)
        {
            _heldRoom.LightSwitchKeyEnabled = true;
        }

        _heldDevice = null;
        _heldRoom = null;
    }
}
