namespace Fernhollow.DevTest;

/// <summary>A named id, sorted by <see cref="UITest.TestNewRspHouse"/>.</summary>
public sealed record RspHouse(string name, int id);
