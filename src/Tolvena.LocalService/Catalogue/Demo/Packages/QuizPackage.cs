/*
 * Turns the question table into a package whose data runs the whole quiz, and returns it as zip
 * bytes. Data stores the texts and keys in holders, Logic keeps the index, score and chosen answer
 * and derives the current texts from them, and Card shows the panels. Activating Asking fills in
 * the question; an answer button runs "check", swaps Asking for Feedback and starts the "next"
 * timer. The timer advances the index and runs "finished", which shows Asking again or Results.
 * These links are string ids, so the names used in the three trees must agree.
 */
using System.Text.Json.Nodes;
using static Tolvena.LocalService.Catalogue.Demo.Packages.P;

namespace Tolvena.LocalService.Catalogue.Demo.Packages;

/// <summary>
/// A quiz on a card that stands in the room, made only of package data: four questions with three answers each,
/// a fact after every answer, and a closing line chosen by the score.
/// </summary>
internal static class QuizPackage
{
    /// <summary>
    /// Right is a zero-based index into Answers, compared with the number the pressed button stores
    /// in "chosen". Answers needs at least three entries, as Data reads indexes 0 to 2; a fourth
    /// would not be shown.
    /// </summary>
    public sealed record Question(string Text, string[] Answers, int Right, string Fact);

    /// <summary>
    /// The lists, the key and the "of 4" in the progress and score lines follow this array's
    /// length. Grades does not: it needs one entry more than there are questions, because four
    /// questions allow the five scores 0 to 4, and each grade makes one score case.
    /// </summary>
    public static readonly Question[] Questions =
    [
        new("Which planet is the largest?", ["Saturn", "Jupiter", "Neptune"], 1, "Jupiter is so big that all the other planets would fit inside it."),
        new("How many legs does a spider have?", ["Eight", "Six", "Ten"], 0, "Spiders have eight legs; insects have six."),
        new("What do bees make?", ["Silk", "Wax and honey", "Pollen"], 1, "A hive makes its honey from the nectar of flowers."),
        new("Which gas do plants take in?", ["Oxygen", "Helium", "Carbon dioxide"], 2, "Plants take in carbon dioxide and give out oxygen."),
    ];

    /// <summary>The closing line for each score, from none right to all right.</summary>
    public static readonly string[] Grades = ["Have another go!", "A start. Try again?", "Not bad at all.", "Great work!", "A perfect score!"];

    /// <summary>
    /// Size of the card in canvas units. Card scales them by 0.001, so 720 by 900 units become 0.72
    /// by 0.9 m.
    /// </summary>
    const float Width = 720, Height = 900;

    /// <summary>
    /// The three sound ids are what the AudioSource components in Root refer to; the sources in
    /// turn have ids of their own, which the listeners play.
    /// </summary>
    public static byte[] Make() => new PackageWriter()
        .File("right-sound", "audio", "right.wav", Tones.Chime(1.1f, (659.3f, 0), (830.6f, 0.08f), (987.8f, 0.16f)))
        .File("wrong-sound", "audio", "wrong.wav", Tones.Chime(0.8f, (311.1f, 0), (293.7f, 0.14f)))
        .File("done-sound", "audio", "done.wav", Tones.Chime(1.6f, (523.3f, 0), (659.3f, 0.12f), (784, 0.24f), (1046.5f, 0.36f)))
        .Zip(Root());

    /// <summary>
    /// The sources don't play on awake; "check" plays the right or wrong one and Results plays the
    /// last. They sit on the root object, which no listener here deactivates, rather than on a
    /// panel that is switched off during the round.
    /// </summary>
    static JsonObject Root() => Obj("Quiz", null, null, null,
        [
            C("AudioSource", new { Clip = Ref("right-sound"), PlayOnAwake = false }, "right-source"),
            C("AudioSource", new { Clip = Ref("wrong-sound"), PlayOnAwake = false }, "wrong-source"),
            C("AudioSource", new { Clip = Ref("done-sound"), PlayOnAwake = false }, "done-source"),
        ],
        Data(),
        Logic(),
        Card());

    /// <summary>The questions, answers, facts and closing lines as lists of text holders, one object each.</summary>
    static JsonObject Data()
    {
        var children = new List<JsonObject>();
        // Makes one object holding an array component, named by the bare id, and one text holder
        // per entry, named by id and position. For "facts" these are "facts" and "facts-0" to
        // "facts-3".
        JsonObject List(string id, IEnumerable<string> texts)
        {
            // ToList runs the query at once, which matters for the answer lists: their lambda
            // captures the loop variable a, shared by all passes of the loop. Read after the loop,
            // it would be 3 and lie outside the answers.
            var items = texts.Select((text, i) => (Id: $"{id}-{i}", Text: text)).ToList();
            // The references keep the order of the texts, so position i in every question list
            // belongs to question i and a single index can select from all of them.
            JsonNode[] components =
            [
                C("ReferenceHoldersArray", new { tolvenaReferenceHolders = Refs([.. items.Select(item => item.Id)]) }, id),
                .. items.Select(item => (JsonNode)C("StringReferenceHolder", new { stringValueReference = Const(item.Text) }, item.Id)),
            ];
            // Object and component ids can differ by capitals alone, as with the object
            // "Questions" and its array "questions". Listeners target both kinds, so the spelling
            // decides which one is meant.
            return Obj(ObjectName(id), null, null, null, components);
        }
        children.Add(List("questions", Questions.Select(q => q.Text)));
        // Turns the table on its side: one list per button instead of one per question.
        // "answers-1" holds Jupiter, Six, Wax and honey, Helium, so at index 2 the second button
        // reads "Wax and honey".
        for (var a = 0; a < 3; a++)
            children.Add(List("answers-" + a, Questions.Select(q => q.Answers[a])));
        children.Add(List("facts", Questions.Select(q => q.Fact)));
        children.Add(List("grades", Grades));
        // The right answers as integers in question order, here 1, 0, 1, 2. "right-answer" picks
        // the entry at the current index and "check" compares it with "chosen".
        JsonNode[] key =
        [
            C("ReferenceHoldersArray", new { tolvenaReferenceHolders = Refs([.. Questions.Select((_, i) => $"key-{i}")]) }, "key"),
            .. Questions.Select((q, i) => (JsonNode)C("IntReferenceHolder", new { intValueReference = Const(q.Right) }, $"key-{i}")),
        ];
        children.Add(Obj("Key", null, null, null, key));
        // One integer holder per grade, "case-0" to "case-4", each holding its own number.
        // "grade-switch" matches the rounded score against them to choose the closing line.
        JsonNode[] scores =
        [
            .. Enumerable.Range(0, Grades.Length).Select(i => (JsonNode)C("IntReferenceHolder", new { intValueReference = Const(i) }, $"case-{i}")),
        ];
        children.Add(Obj("ScoreCases", null, null, null, scores));
        return Obj("Data", null, null, null, [], [.. children]);
    }

    /// <summary>"answers-0" → "Answers0": objects are named apart from the ids of their components.</summary>
    static string ObjectName(string id) => string.Concat(id.Split('-').Select(part => char.ToUpperInvariant(part[0]) + part[1..]));

    /// <summary>
    /// A holder that yields the entry of the given array at the current question. The index is
    /// linked rather than constant, so when the timer changes "index", every holder made here moves
    /// on together without being set itself. The arrays passed in must therefore have one entry per
    /// question.
    /// </summary>
    static JsonObject Item(string id, string array) =>
        C("ArrayItemReferenceHolder", new { referenceHoldersArray = Ref(array), targetIndex = Linked("index-whole") }, id);

    /// <summary>The state of the round and the holders that read it: where we are, what is shown, and the score.</summary>
    static JsonObject Logic() => Obj("Logic", null, null, null,
        [
            // Counters are floats, as sums read them; lists and cases read the whole numbers.
            C("FloatReferenceHolder", new { floatValueReference = Const(0f) }, "index"),
            C("MathfOperationsResultHolder", new { mathfOperation = "Plus", baseOperand = Linked("index"), targetOperand = Const(1f) }, "index-plus"),
            C("MathfOperationsResultHolder", new { mathfOperation = "RoundToInt", baseOperand = Linked("index") }, "index-whole"),
            C("FloatReferenceHolder", new { floatValueReference = Const(0f) }, "score"),
            C("MathfOperationsResultHolder", new { mathfOperation = "Plus", baseOperand = Linked("score"), targetOperand = Const(1f) }, "score-plus"),
            C("MathfOperationsResultHolder", new { mathfOperation = "RoundToInt", baseOperand = Linked("score") }, "score-whole"),
            C("IntReferenceHolder", new { intValueReference = Const(-1) }, "chosen"),
            Item("question", "questions"), Item("answer-0", "answers-0"), Item("answer-1", "answers-1"), Item("answer-2", "answers-2"),
            Item("fact", "facts"), Item("right-answer", "key"),
            // "Question 2 of 4"
            C("StringOperationsResultHolder", new { stringOperation = "Plus", baseOperand = Const("Question "), targetOperand = Linked("index-plus") }, "progress-head"),
            C("StringOperationsResultHolder", new { stringOperation = "Plus", baseOperand = Linked("progress-head"), targetOperand = Const($" of {Questions.Length}") }, "progress-line"),
            // "You got 3 of 4 right"
            C("StringOperationsResultHolder", new { stringOperation = "Plus", baseOperand = Const("You got "), targetOperand = Linked("score") }, "score-head"),
            C("StringOperationsResultHolder", new { stringOperation = "Plus", baseOperand = Linked("score-head"), targetOperand = Const($" of {Questions.Length} right") }, "score-line"),
            C("ArrayItemReferenceHolder", new { referenceHoldersArray = Ref("grades"), targetIndex = Const(0) }, "grade"),
            C("SwitchCaseModule", new
            {
                baseSwitchCaseOperand = Ref("score-whole"), switchCaseHolders = Refs([.. Enumerable.Range(0, Grades.Length).Select(i => $"case-{i}")]), switchCaseType = "Integer",
                onCaseMatchedWithResult = Listeners(OnArgument("grade", "ChangeItemIndex"), OnObject("grade-text", "SetNewText", "grade")),
            }, "grade-switch"),
            C("CompareOperationResultHolder", new
            {
                moduleValueHolder = Ref("chosen"), targetOperand = Ref("right-answer"), compareOperation = "Equals", operandType = "Integer",
                onTrue = Listeners(
                    OnObject("score", "SetNewConstantValue", "score-plus"),
                    On("verdict-text", "SetNewText", "Right!"),
                    OnObject("verdict-text", "SetTextColor", "right-colour"),
                    On("right-source", "Play")),
                onFalse = Listeners(
                    On("verdict-text", "SetNewText", "Not quite"),
                    OnObject("verdict-text", "SetTextColor", "wrong-colour"),
                    On("wrong-source", "Play")),
            }, "check"),
            C("ColorReferenceHolder", new { targetReference = Const(new[] { 0.13f, 0.6f, 0.33f, 1 }) }, "right-colour"),
            C("ColorReferenceHolder", new { targetReference = Const(new[] { 0.85f, 0.3f, 0.2f, 1 }) }, "wrong-colour"),
            C("CompareOperationResultHolder", new
            {
                moduleValueHolder = Ref("index-whole"), targetOperand = Ref("questions"), compareOperation = "GreaterOrEquals", operandType = "Integer",
                onTrue = Listeners(On("Feedback", "SetActive", false), On("Results", "SetActive", true)),
                onFalse = Listeners(On("Feedback", "SetActive", false), On("Asking", "SetActive", true)),
            }, "finished"),
            C("TimerEnumerator", new
            {
                timerTargetTime = Const(2.2f), startOnAwake = false,
                onTimerIsOver = Listeners(OnObject("index", "SetNewConstantValue", "index-plus"), On("finished", "Compare")),
            }, "next"),
        ]);

    /// <summary>
    /// Text colours as red, green, blue and alpha from 0 to 1. The verdict starts in this one and
    /// is recoloured by "check" before Feedback is shown.
    /// </summary>
    static readonly float[] Ink = [0.11f, 0.12f, 0.15f, 1];
    static readonly float[] Quiet = [0.42f, 0.45f, 0.5f, 1];
    static readonly float[] Accent = [26 / 255f, 117 / 255f, 241 / 255f, 1];

    /// <summary>
    /// Anchors and pivot are all at the top centre, so x = 0 centres the element and a negative y
    /// is the distance from the parent's top edge down to its own. Answer i starts at 250 + 150 *
    /// i: the tops lie at 250, 400 and 550, each 124 high, leaving gaps of 26. The last ends at 674
    /// within Asking's 750, where a fourth would end at 824 and overflow.
    /// </summary>
    static JsonObject Ui(string id, float[] anchoredPosition, float[] size, JsonNode[] components, params JsonObject[] children) =>
        Obj(id, null, null, null, components, children).Rect([0.5f, 1], [0.5f, 1], size, anchoredPosition, [0.5f, 1]);

    /// <summary>
    /// The parameter names value and fontSize become field names in the JSON through the anonymous
    /// type, so renaming them changes the package. An id is needed where a TextUIReferenceHolder
    /// points at the text, since listeners set the words through that holder.
    /// </summary>
    static JsonNode Words(string value, float fontSize, float[] color, string style = "Normal", string? id = null) =>
        C("Text", new { value, fontSize, fontStyle = style, alignment = "MiddleCenter", horizontalOverflow = "Wrap", Color = color }, id);

    /// <summary>The card: a white panel 0.72 m wide standing on the floor, seen from its −Z side.</summary>
    static JsonObject Card() => Obj("Card", [0, 0.55f, 0], null, [0.001f, 0.001f, 0.001f],
        [C("Canvas", new { RenderMode = "WorldSpace" }), C("Image", new { Color = new[] { 1f, 1, 1, 0.96f }, CornerRadius = 36f })],
        Ui("Progress", [0, -44], [Width - 96, 48], [Words("Question 1 of 4", 30, Quiet, id: "progress-label"), C("TextUIReferenceHolder", new { uiText = Ref("progress-label") }, "progress-text")]),
        Asking(),
        Feedback(),
        Results())
        .Rect([0.5f, 0.5f], [0.5f, 0.5f], [Width, Height], [0, 0]);

    /// <summary>
    /// Starts active, unlike the other two panels, and is switched off and on again between
    /// questions, so its OnActivatedModule refills the labels for each new index. OnObject passes a
    /// reference to a holder, whose present text is read; On with a string would show that string
    /// itself. The index must already have moved on by then, which is why the timer sets it before
    /// it runs "finished".
    /// </summary>
    static JsonObject Asking() => Ui("Asking", [0, -110], [Width - 96, Height - 150],
        [
            C("OnActivatedModule", new
            {
                onEventDone = Listeners(
                    OnObject("question-text", "SetNewText", "question"),
                    OnObject("answer-0-text", "SetNewText", "answer-0"),
                    OnObject("answer-1-text", "SetNewText", "answer-1"),
                    OnObject("answer-2-text", "SetNewText", "answer-2"),
                    OnObject("progress-text", "SetNewText", "progress-line")),
            }),
        ],
        Ui("Question", [0, 0], [Width - 96, 220], [Words("", 46, Ink, "Bold", "question-label"), C("TextUIReferenceHolder", new { uiText = Ref("question-label") }, "question-text")]),
        Answer(0), Answer(1), Answer(2));

    /// <summary>One answer: a button whose label the round fills in.</summary>
    static JsonObject Answer(int i) => Ui($"Answer{i}", [0, -250 - i * 150], [Width - 96, 124],
        [
            C("Image", new { Color = new[] { 0.93f, 0.95f, 1f, 1 }, CornerRadius = 28f }),
            C("Button", new
            {
                OnClick = Listeners(
                    On("chosen", "SetNewValue", i),
                    On("check", "Compare"),
                    OnObject("fact-text", "SetNewText", "fact"),
                    On("Asking", "SetActive", false),
                    On("Feedback", "SetActive", true),
                    On("next", "StartTimer")),
            }),
        ],
        Obj($"AnswerLabel{i}", null, null, null, [Words("", 38, Accent, "Bold", $"answer-{i}-label"), C("TextUIReferenceHolder", new { uiText = Ref($"answer-{i}-label") }, $"answer-{i}-text")])
            .Rect([0, 0], [1, 1], [-32, 0], [0, 0]));

    /// <summary>
    /// Both texts are set by the answer button's listeners before this panel is shown, so the last
    /// question's verdict doesn't appear. The button stores "chosen" before running "check", which
    /// reads it, and the index stays put until the timer ends; advancing it earlier would judge the
    /// answer and pick the fact by the next question.
    /// </summary>
    static JsonObject Feedback() => Ui("Feedback", [0, -150], [Width - 96, Height - 200], [],
        Ui("Verdict", [0, -40], [Width - 96, 120], [Words("", 72, Ink, "Bold", "verdict-label"), C("TextUIReferenceHolder", new { uiText = Ref("verdict-label") }, "verdict-text")]),
        Ui("Fact", [0, -200], [Width - 96, 300], [Words("", 40, Ink, id: "fact-label"), C("TextUIReferenceHolder", new { uiText = Ref("fact-label") }, "fact-text")]))
        .Hidden();

    /// <summary>
    /// Shown by "finished" once the index has passed the last question, with the final score
    /// already counted. Activation fills in the score line and runs "grade-switch", which first
    /// moves the "grade" holder to the matched entry and then copies its text to the label; in the
    /// other order the label would show the entry selected before. A score of 3 matches "case-3"
    /// and gives "Great work!".
    /// </summary>
    static JsonObject Results() => Ui("Results", [0, -150], [Width - 96, Height - 200],
        [
            C("OnActivatedModule", new
            {
                onEventDone = Listeners(
                    On("progress-text", "SetNewText", "Quiz complete"),
                    OnObject("score-text", "SetNewText", "score-line"),
                    On("grade-switch", "ExecuteSwitchCase"),
                    On("done-source", "Play")),
            }),
        ],
        Ui("Score", [0, -80], [Width - 96, 120], [Words("", 60, Accent, "Bold", "score-label"), C("TextUIReferenceHolder", new { uiText = Ref("score-label") }, "score-text")]),
        Ui("Grade", [0, -230], [Width - 96, 120], [Words("", 46, Ink, id: "grade-label"), C("TextUIReferenceHolder", new { uiText = Ref("grade-label") }, "grade-text")]))
        .Hidden();
}
