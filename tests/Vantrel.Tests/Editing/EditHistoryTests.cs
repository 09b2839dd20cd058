using System.Numerics;
using Vantrel.Editing;
using Vantrel.Model;

namespace Vantrel.Tests.Editing;

/// <summary>The edit path: undo and redo in order, exact restores, the saved step, and the moves and turns it applies.</summary>
public class EditHistoryTests
{
    private static readonly Matrix4x4 Start = new(0.6f, 0.8f, 0, 0, -0.8f, 0.6f, 0, 0, 0, 0, 1, 0, 12.3456f, 78.9012f, 0.25f, 1);

    private static PlaceEdit MoveBy(PatternFileData record, float dx) =>
        new($"move by {dx}", [(record, Placing.Moved(record.Transform, new Vector2(dx, 0), 1))]);

    [Fact]
    public void Undo_and_redo_go_back_and_forth_in_order_and_restore_every_bit()
    {
        var record = new PatternFileData { Transform = Start };
        var history = new EditHistory();
        history.Do(MoveBy(record, 0.1f));
        var afterFirst = record.Transform;
        history.Do(new PlaceEdit("turn", [(record, Placing.Turned(record.Transform, new Vector2(40, 50), 33, 1))]));

        Assert.Equal("turn", history.Undo()!.Name);
        Assert.Equal(afterFirst, record.Transform);
        Assert.Equal("move by 0.1", history.Undo()!.Name);
        Assert.Equal(Start, record.Transform);
        Assert.Null(history.Undo());
        Assert.Equal("move by 0.1", history.Redo()!.Name);
        Assert.Equal(afterFirst, record.Transform);

        // A new step drops what was undone.
        history.Do(MoveBy(record, 5));
        Assert.Null(history.Redo());
        Assert.Equal(2, history.UndoCount);
    }

    [Fact]
    public void The_saved_step_is_known_after_undo_and_redo_and_lost_when_the_steps_after_it_are_replaced()
    {
        var record = new PatternFileData { Transform = Start };
        var history = new EditHistory();
        Assert.True(history.AtSaved);
        history.Do(MoveBy(record, 1));
        history.MarkSaved();
        history.Do(MoveBy(record, 1));
        Assert.False(history.AtSaved);
        history.Undo();
        Assert.True(history.AtSaved);
        history.Undo();
        Assert.False(history.AtSaved);
        history.Redo();
        Assert.True(history.AtSaved);

        // Undone past the saved step and then changed another way: no undo or redo reaches the saved document.
        history.Undo();
        history.Do(MoveBy(record, 2));
        history.Undo();
        Assert.False(history.AtSaved);
    }

    [Fact]
    public void Hundreds_of_steps_undone_in_one_go_give_back_the_transform_bit_for_bit()
    {
        var records = Enumerable.Range(0, 3).Select(i => new PatternFileData { Transform = Start with { M41 = i * 7.1f } }).ToArray();
        var before = records.Select(r => r.Transform).ToArray();
        var history = new EditHistory();
        for (int i = 0; i < 250; i++)
        {
            var record = records[i % 3];
            history.Do(i % 2 == 0 ? MoveBy(record, 0.37f) : new PlaceEdit("turn", [(record, Placing.Turned(record.Transform, new Vector2(3, 4), 15, 1))]));
        }
        while (history.Undo() != null)
        {
        }
        Assert.Equal(before, records.Select(r => r.Transform));
        Assert.True(history.AtSaved);
    }

    [Fact]
    public void Beyond_its_capacity_the_oldest_steps_are_forgotten()
    {
        var record = new PatternFileData { Transform = Start };
        var history = new EditHistory();
        for (int i = 0; i < EditHistory.Capacity + 5; i++)
        {
            history.Do(MoveBy(record, 1));
        }
        Assert.Equal(EditHistory.Capacity, history.UndoCount);
        while (history.Undo() != null)
        {
        }
        Assert.Equal(Start.M41 + 5, record.Transform.M41, 1e-3f);
        Assert.False(history.AtSaved);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void A_move_is_in_millimetres_on_the_paper_whatever_the_scale_shown(float scale)
    {
        var moved = Placing.Moved(Start, new Vector2(10, -4), scale);
        Assert.Equal(Start.M41 * scale + 10, moved.M41 * scale, 1e-3f);
        Assert.Equal(Start.M42 * scale - 4, moved.M42 * scale, 1e-3f);
        Assert.Equal(Start with { M41 = 0, M42 = 0 }, moved with { M41 = 0, M42 = 0 });
    }

    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(-90f, 2f)]
    [InlineData(45f, 1f)]
    [InlineData(15f, 0.5f)]
    public void A_turn_is_rigid_keeps_its_middle_and_turns_counter_clockwise_as_the_paper_is_seen(float degrees, float scale)
    {
        var middle = new Vector2(30, 40);
        var turned = Placing.Turned(Start, middle, degrees, scale);
        Vector2 OnPaper(Matrix4x4 m, Vector2 flat) => new Vector2(Vector3.Transform(new Vector3(flat, 0), m).X, Vector3.Transform(new Vector3(flat, 0), m).Y) * scale;

        // The point of the piece at the middle stays there.
        Matrix4x4.Invert(Start, out var inverse);
        var atMiddle = Vector3.Transform(new Vector3(middle / scale, 0), inverse);
        Assert.True(Vector2.Distance(middle, OnPaper(turned, new Vector2(atMiddle.X, atMiddle.Y))) < 1e-3f);

        // Any direction of the piece turns by the angle; with y down, counter-clockwise seen is towards -y from +x.
        var a = OnPaper(Start, Vector2.UnitX) - OnPaper(Start, Vector2.Zero);
        var b = OnPaper(turned, Vector2.UnitX) - OnPaper(turned, Vector2.Zero);
        float seen = -(MathF.Atan2(b.Y, b.X) - MathF.Atan2(a.Y, a.X)) * 180 / MathF.PI;
        Assert.Equal(degrees, ((seen % 360) + 540) % 360 - 180, 1e-2f);
        Assert.Equal(a.Length(), b.Length(), 1e-4f);
        Assert.Equal(Start.M43, turned.M43);
    }

    [Fact]
    public void Four_quarter_turns_give_back_the_same_rotation_exactly()
    {
        var m = Start;
        for (int i = 0; i < 4; i++)
        {
            m = Placing.Turned(m, new Vector2(7, 9), 90, 1);
        }
        Assert.Equal(Start with { M41 = 0, M42 = 0 }, m with { M41 = 0, M42 = 0 });
        Assert.Equal(Start.M41, m.M41, 1e-3f);
    }

    [Theory]
    [InlineData(7f, 0f)]
    [InlineData(8f, 15f)]
    [InlineData(-22f, -15f)]
    [InlineData(-23f, -30f)]
    [InlineData(91f, 90f)]
    public void Free_turns_snap_to_the_nearest_15_degrees(float degrees, float snapped) =>
        Assert.Equal(snapped, Placing.Snapped(degrees));

    [Fact]
    public void A_gauge_edit_puts_back_every_gauge_it_changed_none_included()
    {
        var document = new CostumeFileData { FoamGauge = 6 };
        PatternFileData own = new() { FoamGauge = 2 }, none = new();
        var history = new EditHistory();
        history.Do(GaugeEdit.OfDocument("the document's foam 10 mm", document, 10));
        history.Do(GaugeEdit.OfPieces("pieces' foam 3 mm", [own, none], 3));
        Assert.Equal((10f, 3f, 3f), (document.FoamGauge, own.FoamGauge, none.FoamGauge));

        history.Undo();
        Assert.Equal((10f, 2f, (float?)null), (document.FoamGauge, own.FoamGauge, none.FoamGauge));
        history.Undo();
        Assert.Equal(6f, document.FoamGauge);
        history.Redo();
        history.Redo();
        Assert.Equal((10f, 3f, 3f), (document.FoamGauge, own.FoamGauge, none.FoamGauge));
    }
}
