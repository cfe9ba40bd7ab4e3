/*
 * Plays the quiz demo package through its own buttons and compares the texts and cards on screen
 * with the question data in QuizPackage. Answer taps a button and runs one frame so that the
 * verdict can be read; Next then waits until a question or the results card is up, so a test
 * alternates the two. The first test reads the cards closely, and the second plays to the end for
 * the score and grade.
 */
using Tolvena.Engine.UI;
using Tolvena.LocalService.Catalogue.Demo.Packages;

namespace Tolvena.Kit.Tests.Demos;

public class QuizTests
{
    static string Text(DemoPackage quiz, string name) => quiz.Get<Text>(name).Value;

    /// <summary>
    /// Button names end in the answer's index, so answer 2 taps "Answer2". The tap invokes the
    /// click handlers directly, and the frame after it lets the package react.
    /// </summary>
    static void Answer(DemoPackage quiz, int answer)
    {
        quiz.Get<Button>("Answer" + answer).OnClick.Invoke();
        quiz.Run.Frame();
    }

    /// <summary>
    /// Results counts as a next card too, because no question follows the fourth answer and a wait
    /// on Asking alone would not be met.
    /// </summary>
    static void Next(DemoPackage quiz) => quiz.Until(() => quiz.Find("Asking").ActiveSelf || quiz.Find("Results").ActiveSelf, 3, "the next card");

    [Fact]
    public void Each_question_shows_its_answers_and_a_tap_tells_right_from_wrong_with_its_fact()
    {
        using var quiz = new DemoPackage(QuizPackage.Make);
        var first = QuizPackage.Questions[0];
        Assert.Equal(("Question 1 of 4", first.Text), (Text(quiz, "Progress"), Text(quiz, "Question")));
        Assert.Equal(first.Answers, new[] { Text(quiz, "AnswerLabel0"), Text(quiz, "AnswerLabel1"), Text(quiz, "AnswerLabel2") });

        Answer(quiz, first.Right);
        Assert.False(quiz.Find("Asking").ActiveSelf);
        Assert.Equal(("Right!", first.Fact), (Text(quiz, "Verdict"), Text(quiz, "Fact")));
        Assert.True(quiz.Get<Text>("Verdict").Color.G > 0.5f, "a right answer is told in green");

        Next(quiz);
        var second = QuizPackage.Questions[1];
        Assert.Equal(("Question 2 of 4", second.Text, second.Answers[2]), (Text(quiz, "Progress"), Text(quiz, "Question"), Text(quiz, "AnswerLabel2")));
        // Adding 1 modulo 3 gives a wrong answer that still has a button: with Right at 2 it taps
        // 0.
        Answer(quiz, (second.Right + 1) % 3);
        Assert.Equal(("Not quite", second.Fact), (Text(quiz, "Verdict"), Text(quiz, "Fact")));
        Assert.True(quiz.Get<Text>("Verdict").Color.R > 0.7f, "a wrong answer is told in red");
        Assert.Empty(quiz.Run.Errors);
    }

    [Theory]
    [InlineData(new[] { true, true, true, true }, "You got 4 of 4 right", 4)]
    [InlineData(new[] { true, false, true, true }, "You got 3 of 4 right", 3)]
    [InlineData(new[] { false, false, false, false }, "You got 0 of 4 right", 0)]
    public void The_last_card_gives_the_score_and_the_line_for_it(bool[] right, string score, int grade)
    {
        using var quiz = new DemoPackage(QuizPackage.Make);
        // The flags stand for the questions in order, and the number of true ones is the index
        // into Grades, so four questions use indexes 0 to 4.
        for (var i = 0; i < right.Length; i++)
        {
            Assert.True(quiz.Find("Asking").ActiveSelf);
            var question = QuizPackage.Questions[i];
            Answer(quiz, right[i] ? question.Right : (question.Right + 2) % 3);
            Next(quiz);
        }
        Assert.True(quiz.Find("Results").ActiveSelf);
        Assert.False(quiz.Find("Asking").ActiveSelf);
        Assert.Equal(("Quiz complete", score, QuizPackage.Grades[grade]), (Text(quiz, "Progress"), Text(quiz, "Score"), Text(quiz, "Grade")));
    }
}
