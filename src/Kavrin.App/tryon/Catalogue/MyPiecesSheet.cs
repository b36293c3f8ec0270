using Base;
using Kavrin.App.MyPieces;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>
/// The catalogue's "My pieces": the "Add a piece…" card opens a sheet with a file path field (and a name,
/// taken from the file when left empty); the file is checked, measured and copied in on a worker while the
/// sheet says how far it is, and the new piece's card appears. A refusal is told in the notice, in words.
/// A piece's "×" asks first, then takes it off the list; rooms that hold it keep a box of its size.
/// A file dropped on the window, or one given on the command line, is brought in the same way.
/// </summary>
public sealed class MyPiecesSheet : Behaviour
{
    public const string AddCardName = "addPieceCard";
    public const string AddCardTitle = "Add a piece…";
    public const string ImportedLog = "Imported own piece";
    public const string RefusedLog = "Own piece refused";
    public const string RemovedLog = "Removed own piece";

    /// <summary>The layer over the catalogue that holds the path field.</summary>
    public GameObject? sheet;
    public InputField? importPathField;
    public InputField? importNameField;
    public Button? importAddButton;
    public Button? importCancelButton;
    public Text? importStatus;

    /// <summary>The card in the first slot of the "My pieces" tab.</summary>
    public Button? addPieceCard;

    public GameObject? removeDialog;
    public Text? removeMessage;
    public Button? removePieceKeepButton;
    public Button? removePieceConfirmButton;

    /// <summary>The module's notice, where a refusal is explained; set by the module's scene.</summary>
    [Kavrin.App.Scenes.Optional]
    public NoticePresenter? notice;
    public CategoryListPresenter? categoryList;
    public ItemsListPresenter? items;

    private string? _removing;
    private int _closedFrame = -1;

    // a field had the keys last frame: the Esc that ends typing does not close the sheet too
    private bool _typing;

    /// <summary>Whether an import is running now.</summary>
    public bool IsImporting { get; private set; }

    public bool IsOpen => sheet != null && sheet.ActiveSelf;

    public bool IsAsking => removeDialog != null && removeDialog.ActiveSelf;

    /// <summary>The sheet or the question is up, or went this frame: the module's keys rest.</summary>
    public bool HoldsScreen => IsOpen || IsAsking || _closedFrame == World.Time.FrameCount;

    /// <summary>The ItemID the last import added, for whoever waits on it.</summary>
    public string? LastImported { get; private set; }

    /// <summary>Raised on the main loop once a piece has joined or left the catalogue.</summary>
    public event Action? PiecesChanged;

    /// <summary>Opens the path field, empty, with the keys in it.</summary>
    public void Open()
    {
        if (sheet == null)
        {
            return;
        }

        sheet.SetActive(true);
        importPathField?.Text = "";
        importNameField?.Text = "";
        SetStatus("Type the path of a glTF binary (.glb) on this computer.");
        importPathField?.Focus();
    }

    public void Close()
    {
        if (!IsOpen || IsImporting)
        {
            return;
        }

        importPathField?.Blur();
        importNameField?.Blur();
        sheet!.SetActive(false);
        _closedFrame = World.Time.FrameCount;
    }

    /// <summary>
    /// Brings the file at <paramref name="path"/> in: checked and copied on a worker, then added to the
    /// catalogue with its card; false when an import is running already (the file is then left alone).
    /// </summary>
    public bool Import(string path, string? name = null)
    {
        if (IsImporting)
        {
            notice?.Show("One piece at a time: wait for the one being added.");
            return false;
        }

        _ = RunImport(path, name);
        return true;
    }

    /// <summary>Asks whether to remove the own piece <paramref name="itemID"/>.</summary>
    public void AskRemove(string itemID)
    {
        var furniture = BaseModuleAPI.FetchedFurnitureList?.FirstOrDefault(f => string.Equals(f.ItemID, itemID, StringComparison.Ordinal));
        if (furniture is null || removeDialog == null)
        {
            return;
        }

        _removing = itemID;
        if (removeMessage != null)
        {
            removeMessage.Value = RemoveQuestion(furniture.Name ?? "");
        }

        removeDialog.SetActive(true);
    }

    public static string RemoveQuestion(string name) =>
        $"Remove \"{name}\" from My pieces? Rooms that hold it keep a box of its size.";

    protected override void Awake()
    {
        sheet?.SetActive(false);
        removeDialog?.SetActive(false);
    }

    protected override void OnEnable()
    {
        addPieceCard?.OnClick.AddListener(Open);
        importAddButton?.OnClick.AddListener(AddTyped);
        importCancelButton?.OnClick.AddListener(Close);
        removePieceKeepButton?.OnClick.AddListener(KeepPiece);
        removePieceConfirmButton?.OnClick.AddListener(ConfirmRemove);
        if (items != null)
        {
            items.PieceRemove += AskRemove;
        }
    }

    protected override void OnDisable()
    {
        addPieceCard?.OnClick.RemoveListener(Open);
        importAddButton?.OnClick.RemoveListener(AddTyped);
        importCancelButton?.OnClick.RemoveListener(Close);
        removePieceKeepButton?.OnClick.RemoveListener(KeepPiece);
        removePieceConfirmButton?.OnClick.RemoveListener(ConfirmRemove);
        if (items != null)
        {
            items.PieceRemove -= AskRemove;
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        var wasTyping = _typing;
        _typing = importPathField is { IsFocused: true } || importNameField is { IsFocused: true };
        if (IsAsking && input.GetKeyDown(Key.Escape))
        {
            KeepPiece();
        }
        else if (IsOpen && input.GetKeyDown(Key.Escape) && !wasTyping)
        {
            Close();
        }
        else if (IsOpen && input.GetKeyDown(Key.Enter) && !IsImporting)
        {
            AddTyped();
        }

        // a file dropped on the window comes in as if its path were typed
        var dropped = input.DroppedFiles;
        for (var i = 0; i < dropped.Count; i++)
        {
            if (!Import(dropped[i]))
            {
                break;
            }
        }
    }

    private void AddTyped()
    {
        var path = importPathField?.Text ?? "";
        if (string.IsNullOrWhiteSpace(path))
        {
            SetStatus("Type the path of a .glb file first.");
            return;
        }

        Import(path, importNameField?.Text);
    }

    private async Task RunImport(string path, string? name)
    {
        IsImporting = true;
        SetStatus("Checking and measuring the file…");
        if (!IsOpen)
        {
            // a dropped file has no sheet to show how far it is: the notice says it is on its way
            notice?.Show($"Adding {Path.GetFileName(path.Trim())}…", done: true);
        }

        var dataDirectory = World.DataDirectory;
        PieceImporter.Result result;
        try
        {
            result = await World.SynchronizationContext.RunOnWorker(
                () => PieceImporter.Import(dataDirectory, path, name), "bringing in an own piece");
        }
        catch (Exception e)
        {
            result = new PieceImporter.Result(null, e.Message, null);
        }
        finally
        {
            IsImporting = false;
        }

        if (IsDestroyed)
        {
            return;
        }

        var fileName = Path.GetFileName(path.Trim());
        if (result.Piece is not { } piece)
        {
            var why = $"{fileName} was not added: {result.Refusal}";
            Log.Warning($"{RefusedLog}: {why}");
            SetStatus(why);
            notice?.Show(why);
            return;
        }


        if (result.Model is { } model)
        {
            SetStatus("Drawing its picture…");
            OwnPreviews.Store(World, model, piece);
        }

        BaseModuleAPI.AppendOwnPieces([piece]);
        LastImported = piece.ItemID;
        Log.Info($"{ImportedLog} \"{piece.Name}\" as {piece.ItemID} ({piece.Size.X:0.00} x {piece.Size.Y:0.00} x {piece.Size.Z:0.00} m)");
        if (sheet != null && sheet.ActiveSelf)
        {
            importPathField?.Blur();
            importNameField?.Blur();
            sheet.SetActive(false);
        }

        notice?.Show($"\"{piece.Name}\" is in My pieces", done: true);
        categoryList?.CategoryChoose(Models.Enums.FurnitureCategory.MyPieces);
        PiecesChanged?.Invoke();
    }

    private void KeepPiece()
    {
        _removing = null;
        removeDialog?.SetActive(false);
        _closedFrame = World.Time.FrameCount;
    }

    private void ConfirmRemove()
    {
        var itemID = _removing;
        KeepPiece();
        if (itemID is null)
        {
            return;
        }

        try
        {
            if (!PieceImporter.Remove(World.DataDirectory, itemID))
            {
                Log.Warning($"The own piece {itemID} was not on the list any more");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notice?.Show($"The piece could not be removed: {e.Message}");
            return;
        }

        BaseModuleAPI.ForgetItem(itemID);
        Log.Info($"{RemovedLog} {itemID}");
        PiecesChanged?.Invoke();
    }

    private void SetStatus(string text)
    {
        if (importStatus != null)
        {
            importStatus.Value = text;
        }
    }
}
