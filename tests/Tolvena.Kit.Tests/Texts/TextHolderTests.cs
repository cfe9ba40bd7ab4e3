/*
 * Checks the holders that wrap a UI text, a text in the world and an input field. Values are
 * written through a holder or its component, then read back from the component, the holder's
 * getters or its change event.
 */
using Tolvena.Engine.UI;
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Texts;

public class TextHolderTests
{
    [Theory]
    [InlineData("1,2,3", 0, 123f, 1f, 2f, 3f)]
    [InlineData("1,2", 0, 12f, 0f, 0f, 0f)]
    [InlineData("12", 12, 12f, 0f, 0f, 0f)]
    [InlineData("2.5", 0, 2.5f, 0f, 0f, 0f)]
    [InlineData("apple", 0, 0f, 0f, 0f, 0f)]
    // A float read allows group separators, as the culture's number format does: "1,2" reads 12.
    public void A_text_reads_as_numbers_and_a_vector(string text, int asInt, float asFloat, float x, float y, float z)
    {
        using var run = new TestEngine();
        var ui = new SceneObject("label").AddComponent<Text>();
        var holder = Wiring.Add<TextUIReferenceHolder>("holder", h => h.uiText = ui);
        holder.SetNewText(text);
        // The getters parse separately, so one text can suit one and fail another. "1,2,3" is no
        // integer and gives 0, yet reads as the float 123. A vector needs three parts, so "1,2"
        // gives zero, and "2.5" is not cut to an integer but gives 0.
        Assert.Equal((text, asInt, asFloat, new Vector3(x, y, z)), (ui.Value, holder.GetInt, holder.GetFloat, holder.GetVector!.Value));
    }

    [Fact]
    public void Text_holders_set_text_size_and_colour_from_holders_and_ignore_what_gives_none()
    {
        using var run = new TestEngine();
        var mesh = new SceneObject("sign").AddComponent<TextMesh>();
        var ui = new SceneObject("label").AddComponent<Text>();
        var world = Wiring.Add<TextMeshReferenceHolder>("world", h => h.textMesh = mesh);
        var label = Wiring.Add<TextUIReferenceHolder>("label holder");
        Assert.Equal("", label.GetString);
        // The setters below act on whichever text component the holder currently points to, so
        // this has to come first.
        label.ChangeTargetUITextItem(ui);

        world.SetNewText(Wiring.IntHolder("count", 7));
        label.SetFontSize(Wiring.IntHolder("size", 30));
        label.SetTextColor(Wiring.Add<ColorReferenceHolder>("red", c => c.targetReference.SetConstantValue(new Color(1, 0, 0))));
        // This holder gives no colour, so the red set just before must remain.
        label.SetTextColor(Wiring.Add<CountingHolder>("no colour"));
        Assert.Equal(("7", 30f, new Color(1, 0, 0)), (mesh.Text, ui.FontSize, ui.Color));

        // A world text grows with its font size: twice the default size draws it twice as high.
        var height = mesh.LocalBounds.Size.Y;
        world.SetFontSize(Wiring.IntHolder("big", 2 * TextMesh.DefaultFontSize));
        Assert.Equal(2 * height, mesh.LocalBounds.Size.Y, 4);
    }

    [Fact]
    public void An_input_field_reports_its_text_in_the_one_reference_it_reuses()
    {
        using var run = new TestEngine();
        var fieldObject = new SceneObject("field");
        var field = fieldObject.AddComponent<InputField>();
        field.Placeholder = new SceneObject("hint", fieldObject.Transform).AddComponent<Text>();
        var holder = Wiring.Add<TextInputFieldReferenceHolder>("holder", h => h.inputField = field);
        var kept = new List<StringReference>();
        holder.onValueChangedWithStringResult.AddListener(kept.Add);

        field.Text = "first";
        field.Text = "second";
        Assert.Equal(2, kept.Count);
        // Every change passes the same reference with its value replaced, so the first one kept
        // now reads "second". A listener that needs an earlier text must copy the value out.
        Assert.Same(kept[0], kept[1]);
        Assert.Equal("second", kept[0].GetValue);

        // The hint is a separate text component, so changing it leaves the typed text alone.
        holder.SetPlaceHolderText("Your name");
        Assert.Equal("Your name", ((Text)field.Placeholder).Value);
        Assert.Equal("second", holder.GetString);
    }
}
