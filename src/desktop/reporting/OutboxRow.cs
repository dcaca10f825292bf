namespace Undertow.Desktop.Reporting;

/// <summary>One row of the analytics outbox: what one service received in one call; parameters are JSON text.</summary>
public sealed record OutboxRow(long Id, string Time, string Service, string Name, string Parameters);
