/*
 * Checks small UI helpers one at a time: the scaler that fits a touch box to its rectangle, the
 * sorting order of a nested canvas, the enlarged cell height and the scroll rectangle's rubber.
 * Each test builds its elements in its own UiWorld, sets their fields and then calls the helper
 * directly, or taps through a scripted pointer where the touch itself matters.
 */
using System.Numerics;
using Button = Prismfall.UI.Button;
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.UI;

namespace Prismfall.Game.Tests.UI;

public sealed class AdapterTests : IDisposable
{
    private readonly UiWorld ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void TheTouchBoxIsTheRectangleLessItsMargins()
    {
        var scaler = ui.Element<BoxCollider2dScaler>();
        scaler.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200f, 100f);
        scaler.GameObject.AddComponent<UiBoxCollider>();
        // Reset comes after the collider is on the object. The margins set afterwards reach the
        // box with no further call.
        scaler.Reset();
        scaler.Left = 10f;
        scaler.Right = 30f;
        scaler.Top = 5f;
        scaler.Bottom = 15f;
        var box = scaler.Collider!;
        // Width 200 - 10 - 30 = 160 and height 100 - 5 - 15 = 80. The centre moves by half the
        // difference of opposite margins: (10 - 30) / 2 = -10 across and (15 - 5) / 2 = 5 up.
        Assert.Equal(new Vector2(160f, 80f), box.Size);
        Assert.Equal(new Vector2(-10f, 5f), box.Offset);

        // It follows the rectangle when that changes size.
        scaler.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300f, 100f);
        // Makes the rectangle announce its new size now, without a frame. The margins still count:
        // 300 - 10 - 30 = 260.
        scaler.GetComponent<RectTransform>()!.ForceUpdateRectTransforms();
        Assert.Equal(new Vector2(260f, 80f), box.Size);
    }

    [Fact]
    public void AButtonIsTouchedWhereverItsBoxReachesAndNowhereElse()
    {
        var button = ui.Element<Button>();
        button.GetComponent<Image>()!.RaycastTarget = false;
        var scaler = button.GameObject.AddComponent<BoxCollider2dScaler>();
        scaler.Reset();
        // A box wider than the drawn button: a thumb just beside it still counts.
        scaler.Left = -60f;
        int pressed = 0;
        button.OnPressed += (_, _) => pressed++;
        var pointer = InputSystem.Current.UseScriptedPointer();
        ui.Step();
        var rect = RectTransformUtility.ScreenRect(button.GetComponent<RectTransform>()!);

        // The left margin of -60 stretches the box 60 past the drawn edge, so a tap 30 outside
        // lands on it. The right margin was not widened, so 10 beyond that edge already misses.
        pointer.Tap(ui.Host, new Vector2(rect.X - 30f, rect.Center.Y));
        Assert.Equal(1, pressed);
        pointer.Tap(ui.Host, new Vector2(rect.XMax + 10f, rect.Center.Y));
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void ANestedCanvasKeepsItsOffsetFromItsOwnersOrder()
    {
        var nested = new GameObject("Nested").AddComponent<Canvas>();
        nested.Transform.SetParent(ui.Canvas.Transform, false);
        nested.SortingOrder = 3;
        var changer = new DynamicCanvasOrderChanger { canvas = nested };
        // The canvas's own 3 is kept as an offset: 40 + 3 = 43, then 70 + 3 = 73. Adding to the
        // current order instead would give 113.
        changer.UpdateSortingOrder(40);
        Assert.Equal(43, nested.SortingOrder);
        changer.UpdateSortingOrder(70);
        Assert.Equal(73, nested.SortingOrder);
        Assert.Equal(70, changer.additionalOrder);

        // With no canvas the call must neither throw nor store the order it was given.
        var empty = new DynamicCanvasOrderChanger();
        empty.UpdateSortingOrder(40);
        Assert.Equal(0, empty.additionalOrder);
    }

    [Fact]
    public void ANotchCellIsEnlargedFromItsAuthoredSizeOnlyOnce()
    {
        var cell = ui.Element<IphoneXCellInfo>();
        var layout = cell.GameObject.AddComponent<LayoutElement>();
        layout.PreferredHeight = 100f;
        cell.additionalHeight = 20f;
        // Called twice because the height must be worked out from the authored 100 each time;
        // building on the last result would give 140.
        cell.RecalculateValues();
        cell.RecalculateValues();
        Assert.Equal(120f, layout.PreferredHeight);
        Assert.False(Prismfall.Framework.CommonUtility.IsMonobrowDevice);
        Assert.False(Prismfall.Framework.CommonUtility.IsIpad);
    }

    /// <summary>
    /// Opens the protected RubberDelta to the test.
    /// </summary>
    private sealed class Rubber : CustomScrollRect
    {
        public float Delta(float overStretching, float viewSize) => RubberDelta(overStretching, viewSize);
    }

    /// <summary>
    /// The expected values fit view * (1 - 1 / (0.1 * |stretch| / view + 1)), with the sign of the
    /// stretch. For 10000 over a view of 1000 that is 1000 * (1 - 1 / 2) = 500, and for 100 it is
    /// 1000 * (1 - 1 / 1.01) = 9.90099.
    /// </summary>
    [Theory]
    [InlineData(100f, 1000f, 9.90099f)]
    [InlineData(-100f, 1000f, -9.90099f)]
    [InlineData(0f, 1000f, 0f)]
    [InlineData(10000f, 1000f, 500f)]
    public void PastTheEdgeTheMapMovesByTheStifferRubber(float overStretching, float viewSize, float moved)
    {
        var view = new GameObject("Map").AddComponent<Rubber>();
        Assert.Equal(moved, view.Delta(overStretching, viewSize), 3);
    }
}
