using Kavrin.App.Scenes;
using Kavrin.App.Settings;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// The rooms sheet over the plan: every kept room with a small plan, its area and the date it last changed.
/// A tap on a row selects it; New makes a room and opens it, Rename types a new name (Enter keeps it, Esc or
/// a tap elsewhere leaves the old one), Duplicate copies the selected room, Delete asks first, and Open writes
/// the room shown and builds the planner again on the selected one. What cannot be done is said in words on
/// the sheet and changes nothing. Esc closes what lies on top first: the question, the name field, the sheet.
/// </summary>
public sealed class RoomsSheet : Behaviour
{
    public const float RowHeight = 180f;
    public const float PlanSize = 140f;

    /// <summary>The scrim with the sheet; active while open.</summary>
    public GameObject? roomsSheet;

    /// <summary>The plan view's round button that opens the sheet.</summary>
    public Button? roomsButton;

    public Button? roomsCloseButton;
    public ScrollList? roomsList;
    public Button? roomNewButton;
    public Button? roomRenameButton;
    public Button? roomDuplicateButton;
    public Button? roomDeleteButton;
    public Button? roomOpenButton;
    public InputField? roomNameField;
    public Text? roomsMessage;

    /// <summary>The question before a room is deleted (a confirm card), with its message and buttons.</summary>
    public GameObject? roomDeleteDialog;

    public Text? roomDeleteMessage;
    public Button? roomDeleteConfirmButton;
    public Button? roomDeleteCancelButton;

    public RoomKeeper? keeper;
    public RoomLibrary? library;

    private readonly List<RoomSummary> _shown = [];
    private readonly List<Image> _rows = [];
    private string _selected = "";
    private string _nameShown = "";
    private bool _freshName;
    private bool _settingName;

    /// <summary>Raised when the sheet has opened; the view holds its own keys and gestures back.</summary>
    public event Action? Opened;

    /// <summary>Raised when the sheet has closed without leaving the room.</summary>
    public event Action? Closed;

    public bool IsOpen => roomsSheet != null && roomsSheet.ActiveSelf;

    public bool IsRenaming => roomNameField != null && roomNameField.GameObject.ActiveSelf;

    public bool IsAskingToDelete => roomDeleteDialog != null && roomDeleteDialog.ActiveSelf;

    /// <summary>The rows as shown, in list order.</summary>
    public IReadOnlyList<RoomSummary> Shown => _shown;

    public string SelectedId => _selected;

    /// <summary>What the sheet says last (a refusal, or empty).</summary>
    public string Message => roomsMessage?.Value ?? "";

    public void Open()
    {
        if (IsOpen || roomsSheet == null || library == null)
        {
            return;
        }

        _selected = library.Last.Id;
        Say("");
        Refresh();
        roomsSheet.SetActive(true);
        Opened?.Invoke();
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        EndRename();
        roomDeleteDialog?.SetActive(false);
        roomsSheet!.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>The back button and Esc: the question first, then the name field, then the sheet; false when it was closed.</summary>
    public bool CloseTopmost()
    {
        if (IsAskingToDelete)
        {
            CancelDelete();
        }
        else if (IsRenaming)
        {
            EndRename();
        }
        else if (IsOpen)
        {
            Close();
        }
        else
        {
            return false;
        }

        return true;
    }

    public void Select(string id)
    {
        if (library?.Find(id) is null)
        {
            return;
        }

        EndRename();
        _selected = id;
        Say("");
        Paint();
    }

    /// <summary>New: a default room at the end of the list, opened at once.</summary>
    public void NewRoom() => OpenNewRoom(new RoomFile([.. Module2Scene.DefaultCorners], []), null);

    /// <summary>
    /// Keeps <paramref name="room"/> as a new room named <paramref name="name"/> (the next "Room N" when none) and
    /// opens it in place of the room shown, which is written first; false, with the reason on the sheet, when not.
    /// </summary>
    public bool OpenNewRoom(RoomFile room, string? name)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (keeper == null || library == null)
        {
            return false;
        }

        if (!keeper.TryWriteNow(out var problem))
        {
            Say(problem);
            return false;
        }

        if (!library.TryCreate(room, name, open: true, out var created, out var error))
        {
            Say(error);
            return false;
        }

        Log.Info($"The room \"{created!.Name}\" is opened.");
        keeper.ReloadPlanner();
        return true;
    }

    /// <summary>Open: the selected room in place of the one shown; a room whose file does not read is refused in words.</summary>
    public void OpenSelected()
    {
        if (keeper == null || library == null || Selected() is not { } summary)
        {
            return;
        }

        var room = summary.Entry;
        if (room.Id == library.Last.Id)
        {
            Close();
            return;
        }

        if (!summary.CanOpen)
        {
            Say(summary.Status == RoomReadStatus.Newer ? RoomsText.Newer(room.Name) : RoomsText.Damaged(room.Name));
            Log.Warning($"The room \"{room.Name}\" is not opened: {summary.Problem.TrimEnd('.')}.");
            return;
        }

        if (!keeper.TryWriteNow(out var problem) || !library.TryMarkOpened(room.Id, out problem))
        {
            Say(problem);
            return;
        }

        Log.Info($"The room \"{room.Name}\" is opened.");
        keeper.ReloadPlanner();
    }

    public void Duplicate()
    {
        if (library == null || Selected() is not { } summary)
        {
            return;
        }

        EndRename();
        if (!library.TryDuplicate(summary.Entry.Id, out var copy, out var error))
        {
            Say(error);
            return;
        }

        _selected = copy!.Id;
        Say("");
        Refresh();
    }

    /// <summary>Delete: asks first; the room that is open is not deleted.</summary>
    public void AskToDelete()
    {
        if (library == null || Selected() is not { } summary || roomDeleteDialog == null)
        {
            return;
        }

        EndRename();
        if (summary.Entry.Id == library.Last.Id)
        {
            Say(RoomsText.OpenRoomNotDeleted);
            return;
        }

        if (roomDeleteMessage != null)
        {
            roomDeleteMessage.Value = RoomsText.DeleteMessage(summary.Entry.Name);
        }

        roomDeleteDialog.SetActive(true);
    }

    public void ConfirmDelete()
    {
        if (!IsAskingToDelete || library == null)
        {
            return;
        }

        roomDeleteDialog!.SetActive(false);
        if (!library.TryDelete(_selected, out var error))
        {
            Say(error);
            return;
        }

        _selected = library.Last.Id;
        Say("");
        Refresh();
    }

    public void CancelDelete() => roomDeleteDialog?.SetActive(false);

    /// <summary>Rename: the field opens on the selected room's name, which the first key replaces.</summary>
    public void Rename()
    {
        if (roomNameField == null || Selected() is not { } summary)
        {
            return;
        }

        _nameShown = summary.Entry.Name;
        _freshName = true;
        SetName(_nameShown);
        Say("");
        roomNameField.GameObject.SetActive(true);
        roomNameField.Focus();
    }

    protected override void Awake()
    {
        roomsSheet?.SetActive(false);
        roomDeleteDialog?.SetActive(false);
        roomNameField?.GameObject.SetActive(false);
        if (roomNameField != null)
        {
            // Enter is seen as the line break it types, so it is told apart from Esc and a tap elsewhere, which only end the edit
            roomNameField.MultiLine = true;
            roomNameField.CharacterLimit = RoomIndexFile.MaxNameLength + 1;
        }
    }

    protected override void OnEnable()
    {
        roomsButton?.OnClick.AddListener(Open);
        roomsCloseButton?.OnClick.AddListener(Close);
        roomNewButton?.OnClick.AddListener(NewRoom);
        roomRenameButton?.OnClick.AddListener(Rename);
        roomDuplicateButton?.OnClick.AddListener(Duplicate);
        roomDeleteButton?.OnClick.AddListener(AskToDelete);
        roomOpenButton?.OnClick.AddListener(OpenSelected);
        roomDeleteConfirmButton?.OnClick.AddListener(ConfirmDelete);
        roomDeleteCancelButton?.OnClick.AddListener(CancelDelete);
        if (roomNameField != null)
        {
            roomNameField.OnValueChanged += OnNameTyped;
            roomNameField.OnEndEdit += OnNameLeft;
        }
    }

    protected override void OnDisable()
    {
        roomsButton?.OnClick.RemoveListener(Open);
        roomsCloseButton?.OnClick.RemoveListener(Close);
        roomNewButton?.OnClick.RemoveListener(NewRoom);
        roomRenameButton?.OnClick.RemoveListener(Rename);
        roomDuplicateButton?.OnClick.RemoveListener(Duplicate);
        roomDeleteButton?.OnClick.RemoveListener(AskToDelete);
        roomOpenButton?.OnClick.RemoveListener(OpenSelected);
        roomDeleteConfirmButton?.OnClick.RemoveListener(ConfirmDelete);
        roomDeleteCancelButton?.OnClick.RemoveListener(CancelDelete);
        if (roomNameField != null)
        {
            roomNameField.OnValueChanged -= OnNameTyped;
            roomNameField.OnEndEdit -= OnNameLeft;
        }
    }

    private RoomSummary? Selected() => _shown.Find(s => s.Entry.Id == _selected);

    private void OnNameTyped(string text)
    {
        if (_settingName)
        {
            return;
        }

        var enter = text.IndexOfAny(['\n', '\r']) >= 0;
        var typed = text.Replace("\r", "").Replace("\n", "");
        if (_freshName)
        {
            // the name shown stands selected: the first key replaces it, Backspace clears it
            _freshName = false;
            typed = typed.Length > _nameShown.Length && typed.StartsWith(_nameShown, StringComparison.Ordinal) ? typed[_nameShown.Length..] : enter ? typed : "";
        }

        if (typed != text)
        {
            SetName(typed);
        }

        if (enter)
        {
            ApplyName(typed);
        }
    }

    // Esc or a tap elsewhere: the old name stays
    private void OnNameLeft(string text) => EndRename();

    private void ApplyName(string typed)
    {
        if (library == null)
        {
            return;
        }

        if (!library.TryRename(_selected, typed, out var error))
        {
            // the field stays open on what was typed, with the reason under it
            Say(error);
            return;
        }

        EndRename();
        Say("");
        Refresh();
    }

    private void EndRename()
    {
        if (roomNameField == null || !roomNameField.GameObject.ActiveSelf)
        {
            return;
        }

        roomNameField.GameObject.SetActive(false);
        if (roomNameField.IsFocused)
        {
            roomNameField.Blur();
        }
    }

    private void SetName(string text)
    {
        if (roomNameField == null)
        {
            return;
        }

        _settingName = true;
        roomNameField.Text = text;
        _settingName = false;
    }

    private void Say(string text)
    {
        if (roomsMessage != null)
        {
            roomsMessage.Value = text;
        }
    }

    // the rows are made again whenever the list changes; they are few, and the sheet is not redrawn every frame
    private void Refresh()
    {
        if (library == null || roomsList?.Content is not { } content)
        {
            return;
        }

        foreach (var child in content.Transform.Children.ToList())
        {
            // inactive at once, so the list stacks and names only the new rows this frame
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }

        _shown.Clear();
        _rows.Clear();
        var units = UnitsSetting.Of(World).Current;
        for (var i = 0; i < library.Rooms.Count; i++)
        {
            var summary = library.Summarize(library.Rooms[i]);
            _shown.Add(summary);
            _rows.Add(RoomRowBuilder.Add(roomsList, i, summary, units, open: summary.Entry.Id == library.Last.Id, Select));
        }

        if (Selected() is null)
        {
            _selected = library.Last.Id;
        }

        roomsList.Layout();
        Paint();

        // a copy or a room far down a long list is brought into sight
        var selected = _shown.FindIndex(r => r.Entry.Id == _selected);
        if (selected >= 0)
        {
            roomsList.ScrollIntoView(_rows[selected].RectTransform);
        }
    }

    private void Paint()
    {
        for (var i = 0; i < _rows.Count && i < _shown.Count; i++)
        {
            var selected = _shown[i].Entry.Id == _selected;
            _rows[i].Color = selected ? Palette.TealLight : Palette.Card;
            _rows[i].Outline = new Outline(selected ? Palette.Teal : Palette.Line, selected ? 4f : 2f);
        }
    }
}
