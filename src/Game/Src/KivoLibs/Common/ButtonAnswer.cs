using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>A number button of the parental gate: a scale button with a digit on its face.</summary>
public sealed class ButtonAnswer : ScalePressButton
{
    public int answerValue;

    /// <summary>The background the gate swaps (untouched, correct, wrong).</summary>
    public Image? Image_Back;

    public Text? Text_Answer;

    public void SetValue(int value)
    {
        answerValue = value;
        if (Text_Answer != null)
        {
            Text_Answer.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    protected override void Start() => EnsureInitialised();

    protected override void EnsureInitialised()
    {
        if (!IsInitialised)
        {
            SetUp();
        }
    }
}
