/*
 * Provides values generated on demand: numbers between two bounds, and texts made from the clock
 * or from random letters. Both holders work in one of two modes. Normally an explicit call
 * generates a value, keeps it for later reads and raises an event with it; in the always-random
 * mode every read generates a new one and the explicit call raises no event.
 */
using System.Globalization;

namespace Tolvena.Kit;

/// <summary>A random number between two bounds: a whole number (max excluded) or a float (both included).</summary>
public class RandomNumberValueHolder : ModuleValueHolder
{
    public VariableTypes randomNumberType = VariableTypes.Float;
    public FloatReference minValue = new();
    public FloatReference maxValue = new();
    public EventWithFloatReferenceArgument onRandomNumberGenerated = new();
    /// <summary>
    /// Reads give 0 until the first draw.
    /// </summary>
    [NotStored] float m_LastRandomizedNumber;
    public bool alwaysReturnRandomNumber;

    public void RandomizeNewNumber()
    {
        Draw();
        // In the always-random mode the number drawn here is replaced at the next read, so no
        // event announces it.
        if (!alwaysReturnRandomNumber)
            Raise.Result(onRandomNumberGenerated, m_LastRandomizedNumber);
    }

    public override float GetFloat
    {
        get
        {
            if (alwaysReturnRandomNumber)
                Draw();
            return m_LastRandomizedNumber;
        }
    }

    /// <summary>
    /// Goes through GetFloat, so in the always-random mode this read draws too. The cast drops the
    /// fraction: 2.9 gives 2.
    /// </summary>
    public override int GetInt => (int)GetFloat;

    void Draw()
    {
        float min = minValue.GetValue, max = maxValue.GetValue;
        if (randomNumberType == VariableTypes.Integer)
        {
            // The bounds lose their fractions first: 1.9 and 7.2 become 1 and 7, giving 1 to 6.
            // When the upper bound is not above the lower, the lower is returned, since Next
            // throws if its minimum exceeds its maximum.
            int low = (int)min, high = (int)max;
            m_LastRandomizedNumber = high > low ? Random.Shared.Next(low, high) : low;
        }
        else
        {
            // 2^24 + 1 evenly spaced steps, both ends included.
            var u = Random.Shared.Next(0, (1 << 24) + 1) / (float)(1 << 24);
            // With bounds 2 and 4, u = 0 gives 2, u = 0.5 gives 3 and u = 1 gives 4. Reversed
            // bounds work too, because the difference is then negative.
            m_LastRandomizedNumber = min + (max - min) * u;
        }
    }

    public void SetMinValue(EventArgumentHolder argument) => minValue.Link(argument);

    public void SetMinValue(ModuleValueHolder holder) => minValue.Link(holder);

    public void SetMinValue(float value) => minValue.Constant(value);

    public void SetMaxValue(EventArgumentHolder argument) => maxValue.Link(argument);

    public void SetMaxValue(ModuleValueHolder holder) => maxValue.Link(holder);

    public void SetMaxValue(float value) => maxValue.Constant(value);

    public void SetRandomTypeEnumName(string name) => randomNumberType = EnumText.Parse<VariableTypes>(name);

    public void SetRandomTypeEnumName(ModuleValueHolder holder)
    {
        if (holder.Exists())
            SetRandomTypeEnumName(holder.GetString!);
    }
}

/// <summary>A generated text: the local time as 18 digits, or random capital letters.</summary>
public class RandomStringValueHolder : ModuleValueHolder
{
    /// <summary>Letters of one text at most, so that content cannot stall the frame or fill memory with one.</summary>
    public const int MaxLength = 10_000;

    public EventWithStringReferenceArgument onRandomStringGenerated = new();
    public bool generateOnlyDigits = true;
    public bool alwaysReturnRandomString;
    public IntReference charactersMaxLenght = new();
    [NotStored] string? m_LastGeneratedString;
    /// <summary>
    /// Limits the error to one per holder; otherwise the always-random mode could log it at every
    /// read.
    /// </summary>
    [NotStored] bool cutReported;

    public void GenerateString()
    {
        Generate();
        if (!alwaysReturnRandomString)
            Raise.Result(onRandomStringGenerated, m_LastGeneratedString);
    }

    public override string? GetString
    {
        get
        {
            if (alwaysReturnRandomString)
                Generate();
            return m_LastGeneratedString;
        }
    }

    void Generate()
    {
        if (generateOnlyDigits)
        {
            // Fourteen digits of date and time plus four of the second's fraction. Two calls
            // within the same ten-thousandth of a second give the same text, and
            // charactersMaxLenght plays no part.
            m_LastGeneratedString = DateTimeReferenceHolder.LocalNow().ToString("yyyyMMddHHmmssffff", CultureInfo.InvariantCulture);
            return;
        }
        var random = new Random();
        var text = new System.Text.StringBuilder();
        // A length of zero or less skips the loop and gives an empty text.
        for (var i = 0; i < charactersMaxLenght.GetValue; i++)
        {
            // Reached only when more than MaxLength letters are asked for, so a request for
            // exactly 10,000 is neither cut nor reported.
            if (i == MaxLength)
            {
                if (!cutReported)
                    Log.Error($"{Name}: a random text is cut at {MaxLength} letters");
                cutReported = true;
                break;
            }
            // Maps the fraction onto character codes from 65, 'A': 0 gives 'A', and 0.5 gives 78,
            // 'N'.
            text.Append((char)(int)Math.Floor(random.NextDouble() * 26 + 65));
        }
        m_LastGeneratedString = text.ToString();
    }

    public void SetCharactersMaxLenght(EventArgumentHolder argument) => charactersMaxLenght.Link(argument);

    public void SetCharactersMaxLenght(ModuleValueHolder holder) => charactersMaxLenght.Link(holder);

    public void SetCharactersMaxLenght(int value) => charactersMaxLenght.Constant(value);

    public void GenerateOnlyDigits(bool value) => generateOnlyDigits = value;

    public void AlwaysReturnRandomizedString(bool value) => alwaysReturnRandomString = value;
}
