namespace Mewpan;

/// <summary>A table record: every row is keyed by its serial number.</summary>
public interface ICSV
{
    string serial_no { get; }
}
