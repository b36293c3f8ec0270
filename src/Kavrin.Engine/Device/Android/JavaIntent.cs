namespace Kavrin.Engine.Device.Android;

/// <summary>A request to start an activity: action, data, categories and flags.</summary>
public sealed class JavaIntent : JavaObject
{
    public const int FlagActivityNewTask = 0x10000000;

    private readonly List<string> _categories = [];

    internal JavaIntent(JavaBridge bridge, string action, JavaUri? data)
        : base(bridge)
    {
        Action = action;
        Data = data?.ToString();
    }

    public string Action { get; }

    public string? Data { get; }

    public IReadOnlyList<string> Categories => _categories;

    public int Flags { get; private set; }

    public JavaIntent AddCategory(string category)
    {
        ThrowIfReleased();
        _categories.Add(category);
        return this;
    }

    public JavaIntent SetFlags(int flags)
    {
        ThrowIfReleased();
        Flags = flags;
        return this;
    }

    public override string ToString() => $"Intent {{ act={Action} cat=[{string.Join(",", _categories)}] dat={Data} flg=0x{Flags:x} }}";
}
