using BossBash.Content.Levels;
using BossBash.Content.Weapons;

namespace BossBash.Game.Tests.Support;

/// <summary>Theory data read from the content's rows, so a new weapon or map is in every table test at once.</summary>
public static class ContentRows
{
    public static TheoryData<int> WeaponIds => new(WeaponCatalog.Rows.Select(r => r.Id).Order());

    public static TheoryData<string> WeaponNames => new(WeaponCatalog.Rows.Select(r => r.Name));

    public static TheoryData<string> MapNames => new(MapCatalog.Rows.Select(r => r.Name));

    public static TheoryData<int> MapBuildIndices => new(MapCatalog.Rows.Select(r => r.BuildIndex));
}
