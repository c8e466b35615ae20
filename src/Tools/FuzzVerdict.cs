namespace Tools;

/// <summary>What a parser made of one input: accepted it, or refused it; a refusal's message must name <see cref="Where"/> (the file, or the record and its file).</summary>
public readonly record struct FuzzVerdict(bool Accepted, string Where);
