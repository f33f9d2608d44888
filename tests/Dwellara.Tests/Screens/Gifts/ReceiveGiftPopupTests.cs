/*
 * Tests the popup that hands over gifts one after another, and the render that shows each one. The
 * constructor fills a static model with three decorations and one custom part, builds the popup
 * under the frame fixture, injects the model into popup and render alike, and registers the popup
 * with the frame, which shows it and passes the back button on. One test goes past the popup and
 * drives the render directly.
 */
using System;
using System.Collections.Generic;
using Dwellara.Game.GameData;
using Dwellara.Screens.Gifts;
using Dwellara.Tests.UI.Frame;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.Gifts;

public sealed class ReceiveGiftPopupTests : IDisposable
{
    private readonly FrameFixture _ui = new();
    private readonly DwellaraGameStaticModel _data = new();
    private readonly ReceiveGiftPopup _popup;
    private int _closed;

    public ReceiveGiftPopupTests()
    {
        // The WALL_DECO filter makes this the tilted piece. Its scale of 1.5 and height of 0.2
        // turn up again on the render's table.
        _data.decorations["PAINTING"] = new DecorationStaticModel
        {
            id = "PAINTING", decorationType = DecorationStaticModel.eDecorationType.FURNITURE,
            filterTypes = new List<DecorationStaticModel.eFilterType> { DecorationStaticModel.eFilterType.WALL_DECO }, renderScale = 1.5f, renderHeight = 0.2f,
        };
        _data.decorations["SOFA"] = new DecorationStaticModel
        {
            id = "SOFA", decorationType = DecorationStaticModel.eDecorationType.FURNITURE,
            filterTypes = new List<DecorationStaticModel.eFilterType> { DecorationStaticModel.eFilterType.SEAT }, renderScale = 1f,
        };
        _data.decorations["WALLPAPER"] = new DecorationStaticModel { id = "WALLPAPER", decorationType = DecorationStaticModel.eDecorationType.WALL };
        _data.customParts["TORSO_1"] = new CustomPartStaticModel { id = "TORSO_1", type = CustomPartStaticModel.eType.TORSO };
        _popup = GiftScreens.Create(_ui.Root.transform);
        _popup.InjectGifts(_ui.Sounds, null, null, _data);
        _popup._renderController!.InjectRender(_data);
        _ui.Ui._receiveGiftPopup = _popup;
    }

    public void Dispose() => _ui.Dispose();

    private void Show(params GiftData[] gifts) => _ui.Ui.ShowReceiveGiftPopup(gifts, () => _closed++);

    [Fact]
    public void ThreeGifts_ShowInOrder_ContinueWaitsForTheTexts_BackActsAsContinue_AndTheCloseActionRunsOnceAfterTheLast()
    {
        Show(GiftData.Decoration("SOFA"), GiftData.CustomPart("TORSO_1"), GiftData.Decoration("PAINTING"));
        var seen = new List<string>();

        for (var i = 0; i < 3; i++)
        {
            _ui.Step();
            seen.Add(_popup.CurrentGift!.giftId);
            // Locked until the top and then the bottom texts have faded in, 0.5 s after the gift was set up.
            _ui.Advance(0.45f);
            Assert.False(_popup._continueButton!.interactable);
            // A click on the locked button must change nothing, or a quick tap would skip a gift
            // before its texts are readable.
            _popup._continueButton.onClick.Invoke();
            Assert.Equal(seen[^1], _popup.CurrentGift!.giftId);
            _ui.Advance(0.1f);
            Assert.True(_popup._continueButton.interactable);
            Assert.Equal(0, _closed);
            if (i == 1)
                _ui.Ui.OnAndroidBackButtonClicked();
            else
                _popup._continueButton.onClick.Invoke();
            // Covers the change to the next gift, so the Step at the top of the loop finds the new
            // one as CurrentGift and the wait for its texts starts from there.
            _ui.Advance(0.3f);
        }
        _ui.Settle();

        Assert.Equal(new[] { "SOFA", "TORSO_1", "PAINTING" }, seen);
        Assert.Equal(1, _closed);
        Assert.Null(_ui.Ui.TopMostMenu);
        Assert.False(_popup._renderController!.IsShowing);
        Assert.Contains(ReceiveGiftPopup.GiftSound, _ui.Sounds.Played);
    }

    [Fact]
    public void AnEmptyGiftList_IsNeverShown_AndItsCloseActionRunsAtOnce()
    {
        // No frame is stepped, so the count of 1 shows that the action runs inside the call.
        Show();

        Assert.Equal(1, _closed);
        Assert.Null(_ui.Ui.TopMostMenu);
        Assert.False(_popup.IsVisible);
    }

    [Theory]
    [InlineData("PAINTING", true, false)]
    [InlineData("WALLPAPER", false, false)]
    [InlineData("SOFA", false, true)]
    public void AWallPieceIsTiltedAndStill_AFloorPieceTurnsNineDegreesASecond(string id, bool tilted, bool spins)
    {
        var render = _popup._renderController!;
        render.ShowGift(GiftData.eGiftType.DECORATION, id);
        var table = render._objectParent!;
        var piece = render._decoration!.transform;

        Assert.True(render.IsShowing);
        Assert.Equal(spins, render.IsSpinning);
        Assert.Equal(tilted ? 56f : 0f, piece.localEulerAngles.X, 2);
        var before = table.localEulerAngles.Y;
        _ui.Advance(2f);
        // Adding 360 before the remainder keeps the turn right when the angle passes zero: from
        // 350 to 8 gives (8 - 350 + 360) % 360 = 18, which is 2 s at 9 degrees a second.
        var turned = (table.localEulerAngles.Y - before + 360f) % 360f;
        Assert.Equal(spins ? 18f : 0f, turned, 0);
        if (id == "PAINTING")
        {
            // Scale and height land on the table that carries the piece, so they are checked there
            // and not on the piece.
            Assert.Equal(1.5f, table.localScale.X, 3);
            Assert.Equal(0.2f, table.localPosition.Y, 3);
        }

        render.Hide();
        Assert.False(render.IsShowing);
        Assert.False(render.IsSpinning);
    }
}
