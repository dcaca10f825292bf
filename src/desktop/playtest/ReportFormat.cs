namespace Undertow.Desktop.Playtest;

/// <summary>How `report` writes what it found.</summary>
public enum ReportFormat
{
    Table,
    Csv,
    Json,
}
