namespace Module2;

/// <summary>How an exported material's alpha is drawn.</summary>
public enum ExportAlpha
{
    Opaque,
    Cutout,
    Blend,
}
