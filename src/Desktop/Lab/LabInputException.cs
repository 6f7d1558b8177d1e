namespace BattleSandbox.Desktop.Lab;

/// <summary>Input the lab cannot use (a scenario, an option, a results folder); its message is the one line the user sees.</summary>
public sealed class LabInputException(string message) : Exception(message);
