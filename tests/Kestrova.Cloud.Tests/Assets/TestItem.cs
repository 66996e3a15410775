namespace Kestrova.Cloud.Tests.Assets;

/// <summary>An item description as these tests decode it.</summary>
public sealed record TestItem(string Name, string EquipType, TestPicture? Icon, IReadOnlyList<TestPicture?> Pieces, IReadOnlyList<TestItem> SuitPieces);
