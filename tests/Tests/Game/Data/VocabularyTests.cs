/*
 * Pins the numbers, names and start values that saves, template paths and remote settings depend
 * on. Item kinds are stored in map saves by number, so renumbering one would change what an
 * existing file means. The tests compare literals with the enums and constants; the last one also
 * changes static settings and has to put them back.
 */
using Xunit;

namespace TinyDiner.Tests.Game.Data;

public class VocabularyTests
{
    [Theory]
    [InlineData(ItemType.NONE, 0)]
    [InlineData(ItemType.MONEY, 1)]
    [InlineData(ItemType.XUC_XICH, 2)]
    [InlineData(ItemType.KHAY_COC, 27)]
    [InlineData(ItemType.KHOAI_TAY_CHIEN, 32)]
    [InlineData(ItemType.SUITCASE, 999)]
    public void Item_values_are_fixed(ItemType type, int value) => Assert.Equal(value, (int)type);

    [Fact]
    public void Item_kinds_are_numbered_without_gaps_up_to_32_then_suitcase()
    {
        var values = (int[])Enum.GetValuesAsUnderlyingType<ItemType>();
        // Range(0, 33) gives 0 to 32. Sorting keeps duplicates, so two names sharing a number fail
        // here just as a gap does.
        Assert.Equal(Enumerable.Range(0, 33).Append(999), values.OrderBy(v => v));
        Assert.Equal(11, (int)LocationType.NEXTMAP);
        Assert.Equal(6, (int)HumanType.COLLECTOR);
        Assert.Equal(4, (int)CustomizeType.PET);
        Assert.Equal(2, (int)CameraZoom.ZOOMOUT);
    }

    /// <summary>
    /// The number is padded to two digits, so 3 gives 03 and 999 stays as it is. The undefined kind
    /// 40 gets the path of the money note.
    /// </summary>
    [Theory]
    [InlineData(ItemType.MONEY, "Item/01MONEY")]
    [InlineData(ItemType.HOT_DOG, "Item/03HOT_DOG")]
    [InlineData(ItemType.BAP_CAI, "Item/10BAP_CAI")]
    [InlineData(ItemType.KHAY_COC, "Item/27KHAY_COC")]
    [InlineData(ItemType.SUITCASE, "Item/999SUITCASE")]
    [InlineData((ItemType)40, "Item/01MONEY")]
    public void Item_template_paths(ItemType type, string path)
    {
        Assert.Equal(path, ItemPaths.GetTemplatePath(type));
        // Same compares references: asking twice must return one string object, not build the path
        // again.
        Assert.Same(ItemPaths.GetTemplatePath(type), ItemPaths.GetTemplatePath(type));
    }

    [Fact]
    public void Codes_and_start_values()
    {
        Assert.Equal(SoundCode.UI_BUTTONCLICK, SoundCode.UI_TABCLICK);
        Assert.Equal("sfx_btnClick", SoundCode.UI_TABCLICK);
        Assert.Equal("speed_customer", BoosterCode.BOOSTER_SPEED_CUSTOMER);
        Assert.Equal(new[] { 1, 2, 3, 4 }, new[] { DispatchCode.CHANGEMONEY, DispatchCode.TABLEVIP, DispatchCode.TABLEVIP_COMPLETE, DispatchCode.SHADOW_SETTING });
        Assert.Equal(new System.Numerics.Vector3(100, 100, 100), GameConfig.vCompare);
        Assert.Equal(7, GameConfig.MAP_NAMES.Length);
        Assert.Equal("Japanese Food 01", GameConfig.MAP_NAMES[3]);
        Assert.Equal(10800f, GameConfig.TIME_MART_FREE_ADS);
    }

    [Fact]
    public void Remote_values_override_three_tunables()
    {
        // These settings are static and shared with other tests in the process, so they are saved
        // here and restored in finally, even when an assertion fails.
        var (auto, progress, camera) = (GameConfig.INTER_AUTO_TIME, GameConfig.INTER_MAP1_PROGRESS_SHOW, GameConfig.CAMERA_SETTING);
        try
        {
            Assert.Equal(60f, auto);
            Assert.Equal(0.1f, progress);
            Assert.Equal("", camera);
            // The second argument is a percentage: 25 is stored as 0.25.
            GameConfig.ApplyRemoteValues(45, 25, "12,30");
            Assert.Equal(45f, GameConfig.INTER_AUTO_TIME);
            Assert.Equal(0.25f, GameConfig.INTER_MAP1_PROGRESS_SHOW);
            Assert.Equal("12,30", GameConfig.CAMERA_SETTING);
            Assert.Equal(60f, GameConfig.INTER_RESET_TIME);
        }
        finally
        {
            GameConfig.INTER_AUTO_TIME = auto;
            GameConfig.INTER_MAP1_PROGRESS_SHOW = progress;
            GameConfig.CAMERA_SETTING = camera;
        }
    }
}
