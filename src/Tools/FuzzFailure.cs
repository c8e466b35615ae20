namespace Tools;

/// <summary>An input a parser did not survive properly: what went wrong, and the input itself, to keep as a regression case.</summary>
public sealed record FuzzFailure(string Target, int Index, string Kind, string Detail, byte[] Input);
