using System.Text.Json.Nodes;
using static Tolvena.LocalService.Catalogue.Demo.Packages.P;

namespace Tolvena.LocalService.Catalogue.Demo.Packages;

/// <summary>
/// A ball-toss game made only of package data: swipe up to throw the ball at a bin that slides from side to side,
/// score a point for each ball that drops in, for thirty seconds; the best score is kept on the phone.
/// </summary>
/// <remarks>
/// The throw aims at a point above the middle of the bin's lane, so that under gravity the ball crosses the lane's
/// mouth after <see cref="Flight"/> seconds: its velocity is (aim − ball) ÷ flight, made a little stronger or weaker
/// by the speed of the swipe. The aim is the mouth's world position raised by the fall of the flight, so the throw
/// holds however the experience is placed, turned, mirrored or scaled. Distances are metres.
/// </remarks>
internal static class BallTossPackage
{
    public const float Flight = 0.65f;
    public const float RoundSeconds = 30;
    /// <summary>The swipe speed, in millimetres a second on the glass, that throws exactly at the aim.</summary>
    public const float NominalSwipe = 400;
    public const string BestKey = "ball-toss-best";

    const float TeeZ = -0.7f, BinZ = 0.7f, BinHeight = 0.3f, BinInner = 0.4f, Wall = 0.03f, BallRadius = 0.06f, Slide = 0.6f;
    /// <summary>How far the ball falls in its flight: metres of the world, whatever the scale of the experience.</summary>
    static readonly float Drop = 9.81f * Flight * Flight / 2;

    public static byte[] Make() => Writer().Zip(Root());

    static PackageWriter Writer() => new PackageWriter()
        .Asset("sphere", "mesh", new { primitive = "Sphere" })
        .Asset("cube", "mesh", new { primitive = "Cube" })
        .Asset("cylinder", "mesh", new { primitive = "Cylinder" })
        .Asset("quad", "mesh", new { primitive = "Quad" })
        .Material("ball-paint", "Standard", new { _Color = new[] { 1f, 0.42f, 0.12f, 1 }, _Roughness = 0.35f, _Metallic = 0f })
        .Material("bin-paint", "Standard", new { _Color = new[] { 0.1f, 0.55f, 0.62f, 1 }, _Roughness = 0.5f, _Metallic = 0f })
        .Material("rim-paint", "Standard", new { _Color = new[] { 0.96f, 0.96f, 0.94f, 1 }, _Roughness = 0.3f, _Metallic = 0f })
        .Material("court-paint", "Standard", new { _Color = new[] { 0.93f, 0.9f, 0.84f, 1 }, _Roughness = 0.9f, _Metallic = 0f })
        .Material("tee-paint", "Standard", new { _Color = new[] { 0.2f, 0.22f, 0.26f, 1 }, _Roughness = 0.6f, _Metallic = 0f })
        // Opaque, so the lettering, which is drawn among the see-through things, always lands on it.
        .Material("board-paint", "Unlit/Color", new { _Color = new[] { 0.09f, 0.11f, 0.15f, 1 } })
        .File("throw-sound", "audio", "throw.wav", Tones.Swish(0.35f))
        .File("score-sound", "audio", "score.wav", Tones.Chime(0.9f, (880, 0), (1318.5f, 0.09f)))
        .File("end-sound", "audio", "end.wav", Tones.Buzzer(0.7f))
        .Asset("bin-slide", "animationClip", new
        {
            wrap = "Loop",
            tracks = new[]
            {
                new
                {
                    path = "", property = "LocalPosition", interpolation = "Linear",
                    keys = new[] { Key(0, 0), Key(1, Slide), Key(2, 0), Key(3, -Slide), Key(4, 0) },
                },
            },
        });

    static object Key(float time, float x) => new { time, value = new[] { x, 0, BinZ } };

    static JsonObject Root() => Obj("BallToss", null, null, null,
        [
            C("OnCreatedModule", new { onEventDone = Listeners(OnObject("best-text", "SetNewText", "best-number")) }),
            // Counted as a float: the sum reads its operands' floats, which an int holder does not give.
            C("FloatReferenceHolder", new { floatValueReference = Const(0f) }, "score"),
            C("MathfOperationsResultHolder", new { mathfOperation = "Plus", baseOperand = Linked("score"), targetOperand = Const(1f) }, "score-plus"),
            C("FloatReferenceHolder", new { floatValueReference = Const(0f) }, "no-best"),
            C("StoredPrefsReferenceHolder", new
            {
                storedPrefsVariableType = "Float", keyStringValueHolder = Const(BestKey), defaultValueHolder = Ref("no-best"), autoValidate = false,
            }, "best"),
            // The store gives text only for keys stored as text; shown, the best is read as a number.
            C("FloatReferenceHolder", new { floatValueReference = Linked("best") }, "best-number"),
            C("CompareOperationResultHolder", new
            {
                moduleValueHolder = Ref("score"), targetOperand = Ref("best"), compareOperation = "Greater", operandType = "Float",
                onTrue = Listeners(OnObject("best", "AddData", "score"), On("NewBest", "SetActive", true)),
            }, "best-check"),
            C("TimerEnumerator", new
            {
                timerTargetTime = Const(RoundSeconds), timerType = "DescendingTimer", startOnAwake = true,
                onTimerIsOver = Listeners(
                    On("Play", "SetActive", false),
                    On("GameOver", "SetActive", true),
                    On("end-source", "Play"),
                    On("best-check", "Compare"),
                    OnObject("best-text", "SetNewText", "best-number")),
            }, "round"),
            C("MathfOperationsResultHolder", new { mathfOperation = "Ceil", baseOperand = Linked("round") }, "seconds-up"),
            // Never "-0" as the last instant passes.
            C("MathfOperationsResultHolder", new { mathfOperation = "Max", baseOperand = Linked("seconds-up"), targetOperand = Const(0f) }, "seconds-left"),
            C("OnEveryFrameModule", new { onEventDone = Listeners(OnObject("time-text", "SetNewText", "seconds-left")) }),
            C("AudioSource", new { Clip = Ref("throw-sound"), PlayOnAwake = false, Volume = 0.8f }, "throw-source"),
            C("AudioSource", new { Clip = Ref("score-sound"), PlayOnAwake = false }, "score-source"),
            C("AudioSource", new { Clip = Ref("end-sound"), PlayOnAwake = false, Volume = 0.7f }, "end-source"),
        ],
        Court(),
        Tee(),
        Ball(),
        Bin(),
        Obj("Mouth", [0, BinHeight + 0.04f, BinZ], null, null,
            [
                C("SceneObjectReferenceHolder", new { sceneObjectReference = Const(Ref("Mouth")) }, "mouth"),
                C("VectorOperationsResultHolder", new { vectorOperation = "Plus", baseOperand = Attribute("mouth", "Position"), targetOperand = Const(new[] { 0, Drop, 0 }) }, "aim"),
            ]),
        Play(),
        Board(),
        GameOver());

    static JsonObject Court() => Obj("Court", [0, -0.005f, 0], null, [1.5f, 0.01f, 2.3f],
        [C("MeshFilter", new { Mesh = Ref("cube") }), C("MeshRenderer", new { materials = Refs("court-paint") }), C("BoxCollider")]);

    static JsonObject Tee() => Obj("Tee", [0, 0.02f, TeeZ], null, [0.12f, 0.02f, 0.12f],
        [C("MeshFilter", new { Mesh = Ref("cylinder") }), C("MeshRenderer", new { materials = Refs("tee-paint") })]);

    /// <summary>The ball rests on the tee, kinematic, until a swipe throws it; a little later it comes home.</summary>
    static JsonObject Ball() => Obj("Ball", [0, 0.04f + BallRadius, TeeZ], null, [BallRadius * 2, BallRadius * 2, BallRadius * 2],
        [
            C("MeshFilter", new { Mesh = Ref("sphere") }),
            C("MeshRenderer", new { materials = Refs("ball-paint") }),
            C("SphereCollider", new { radius = 0.5f }),
            C("Rigidbody", new { mass = 0.2f, drag = 0.05f, isKinematic = true, useGravity = true }, "ball-body"),
            C("SceneObjectReferenceHolder", new { sceneObjectReference = Const(Ref("Ball")) }, "ball"),
            C("RigidbodyControllerModule", new { targetRigidBody = Ref("ball-body") }, "ball-switch"),
            C("VectorOperationsResultHolder", new { vectorOperation = "Subtract", baseOperand = Linked("aim"), targetOperand = Attribute("ball", "Position") }, "to-aim"),
            C("FloatReferenceHolder", new { floatValueReference = Const(NominalSwipe) }, "swipe-speed"),
            // Strength = clamp(0.9 + 0.1 × speed ÷ nominal, 0.95, 1.05) ÷ flight: the timing matters more than the force.
            C("MathfOperationsResultHolder", new { mathfOperation = "Multiply", baseOperand = Linked("swipe-speed"), targetOperand = Const(0.1f / NominalSwipe / Flight) }, "speed-part"),
            C("MathfOperationsResultHolder", new { mathfOperation = "Plus", baseOperand = Linked("speed-part"), targetOperand = Const(0.9f / Flight) }, "raw-strength"),
            C("MathfOperationsResultHolder", new { mathfOperation = "Clamp", baseOperand = Linked("raw-strength"), targetOperand = Const(0.95f / Flight), maxValue = 1.05f / Flight }, "strength"),
            C("VectorOperationsResultHolder", new { vectorOperation = "MultiplyWithNumber", baseOperand = Linked("to-aim"), targetFloatOperand = Linked("strength") }, "throw-velocity"),
            C("PhysicsActionsModule", new { targetRigidbody = Ref("ball-body"), forceMode = "VelocityChange", targetForceVectorRefHolder = Linked("throw-velocity") }, "ball-push"),
            C("SceneObjectReferenceHolder", new { sceneObjectReference = Const(Ref("Spawn")) }, "spawn"),
            C("VectorReferenceHolder", new { vectorValueReference = Const(new[] { 0f, 0, 0 }) }, "still"),
            C("PhysicsActionsModule", new { targetRigidbody = Ref("ball-body"), targetForceVectorRefHolder = Attribute("spawn", "Position") }, "ball-home"),
            C("TimerEnumerator", new
            {
                timerTargetTime = Const(1.8f), startOnAwake = false,
                onTimerIsOver = Listeners(
                    OnObject("ball-home", "SetVelocity", "still"),
                    OnObject("ball-home", "SetAngularVelocity", "still"),
                    On("ball-switch", "SetKinematicState", true),
                    On("ball-home", "MovePosition"),
                    On("Goal", "SetActive", true),
                    On("Swipe", "SetActive", true)),
            }, "comeback"),
        ]);

    /// <summary>An open box of four walls on a floor plate, sliding on its animation; the goal is a trigger inside it.</summary>
    static JsonObject Bin()
    {
        var half = BinInner / 2 + Wall / 2;
        JsonObject Panel(string name, float[] at, float[] size, string paint = "bin-paint") => Obj(name, at, null, size,
            [C("MeshFilter", new { Mesh = Ref("cube") }), C("MeshRenderer", new { materials = Refs(paint) }), C("BoxCollider")]);
        return Obj("Bin", [0, 0, BinZ], null, null,
            [C("Animation", new { Clip = Ref("bin-slide"), PlayAutomatically = true })],
            Panel("BinFloor", [0, Wall / 2, 0], [BinInner + 2 * Wall, Wall, BinInner + 2 * Wall]),
            Panel("BinLeft", [-half, BinHeight / 2, 0], [Wall, BinHeight, BinInner + 2 * Wall]),
            Panel("BinRight", [half, BinHeight / 2, 0], [Wall, BinHeight, BinInner + 2 * Wall]),
            Panel("BinFront", [0, BinHeight / 2, -half], [BinInner, BinHeight, Wall]),
            Panel("BinBack", [0, BinHeight / 2, half], [BinInner, BinHeight, Wall]),
            Panel("Rim", [0, BinHeight + 0.005f, -half], [BinInner + 2 * Wall, 0.012f, Wall * 1.4f], "rim-paint"),
            Obj("Goal", [0, BinHeight * 0.4f, 0], null, [BinInner * 0.9f, BinHeight * 0.5f, BinInner * 0.9f],
                [
                    C("BoxCollider", new { isTrigger = true }),
                    C("TriggerDetectionModule", new
                    {
                        useColliderFilter = true, collisionFilterType = "Name", collidingFilterName = Const("Ball"),
                        onTriggerEnter = Listeners(
                            OnObject("score", "SetNewConstantValue", "score-plus"),
                            OnObject("score-text", "SetNewText", "score"),
                            On("score-source", "Play"),
                            On("Goal", "SetActive", false)),
                    }),
                ]));
    }

    /// <summary>What takes the swipes while the round runs; the whole of it goes when the time is up.</summary>
    static JsonObject Play() => Obj("Play", null, null, null, [],
        Obj("Spawn", [0, 0.04f + BallRadius, TeeZ], null, null, []),
        SwipePad(),
        Obj("Swipe", null, null, null,
            [
                C("ScreenSwipeDetector", new
                {
                    MIN_SWIPE_DISTANCE = 4f, MAX_SWIPE_TIME = 1f,
                    onSwipeWithSpeedArg = Listeners(OnArgument("swipe-speed", "SetNewValue")),
                    onSwipeUp = Listeners(
                        On("Swipe", "SetActive", false),
                        On("ball-switch", "SetKinematicState", false),
                        On("ball-push", "AddForce"),
                        On("throw-source", "Play"),
                        On("comeback", "StartTimer")),
                }),
            ]));

    /// <summary>
    /// A panel lying on the near half of the court, all but clear, with the hint at its near edge. A finger that lands
    /// on it is on the interface, so the viewer leaves the swipe to the game instead of dragging the whole piece.
    /// </summary>
    static JsonObject SwipePad() => Obj("SwipePad", [0, 0.012f, TeeZ + 0.05f], [90, 0, 0], [0.001f, 0.001f, 0.001f],
        [C("Canvas", new { RenderMode = "WorldSpace" }), C("Image", new { Color = new[] { 1f, 1, 1, 0.02f }, CornerRadius = 60f })],
        Obj("SwipeHint", null, null, null, [C("Text", new { value = "SWIPE UP TO THROW", fontSize = 64f, fontStyle = "Bold", alignment = "MiddleCenter", Color = new[] { 0.16f, 0.18f, 0.22f, 0.75f }, RaycastTarget = false })])
            .Rect([0, 0], [1, 0], [0, 120], [0, 90]))
        .Rect([0.5f, 0.5f], [0.5f, 0.5f], [1400, 1000], [0, 0]);

    static JsonObject Label(string id, string text, float[] at, float size, float[] color, string? holder = null)
    {
        JsonNode[] components = holder is null
            ? [C("TextMesh", new { text, characterSize = size, color })]
            : [C("TextMesh", new { text, characterSize = size, color }, id + "-mesh"), C("TextMeshReferenceHolder", new { textMesh = Ref(id + "-mesh") }, holder)];
        return Obj(id, at, null, null, components);
    }

    static readonly float[] White = [1, 1, 1, 1];
    static readonly float[] Dim = [0.75f, 0.8f, 0.88f, 1];
    static readonly float[] Orange = [1, 0.62f, 0.3f, 1];

    /// <summary>A board behind the bin, facing the thrower: the score, the seconds left and the best score.</summary>
    static JsonObject Board() => Obj("Board", [0, 0.95f, BinZ + 0.75f], null, null, [],
        Obj("Panel", [0, 0, 0.01f], null, [1.3f, 0.42f, 1], [C("MeshFilter", new { Mesh = Ref("quad") }), C("MeshRenderer", new { materials = Refs("board-paint") })]),
        Label("ScoreLabel", "SCORE", [-0.4f, 0.1f, 0], 0.06f, Dim),
        Label("ScoreValue", "0", [-0.4f, -0.05f, 0], 0.18f, White, "score-text"),
        Label("TimeLabel", "TIME", [0, 0.1f, 0], 0.06f, Dim),
        Label("TimeValue", RoundSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), [0, -0.05f, 0], 0.18f, Orange, "time-text"),
        Label("BestLabel", "BEST", [0.4f, 0.1f, 0], 0.06f, Dim),
        Label("BestValue", "0", [0.4f, -0.05f, 0], 0.18f, White, "best-text"));

    /// <summary>The end of a round; a tap on it starts the next.</summary>
    static JsonObject GameOver() => Obj("GameOver", [0, 1.45f, BinZ + 0.75f], null, null, [],
        Obj("OverPanel", [0, 0, 0.01f], null, [1.3f, 0.46f, 1],
            [
                C("MeshFilter", new { Mesh = Ref("quad") }),
                C("MeshRenderer", new { materials = Refs("board-paint") }),
                C("BoxCollider", new { size = new[] { 1f, 1, 0.05f } }),
                C("InputDetectionModule", new
                {
                    inputType = "OnMouseDown",
                    onInputDone = Listeners(
                        On("score", "SetNewValue", 0, "Float"),
                        OnObject("score-text", "SetNewText", "score"),
                        On("NewBest", "SetActive", false),
                        On("GameOver", "SetActive", false),
                        On("Play", "SetActive", true),
                        On("round", "StartTimer")),
                }),
            ]),
        Label("TimeUp", "TIME'S UP", [0, 0.09f, 0], 0.15f, White),
        Label("NewBest", "NEW BEST!", [0, -0.04f, 0], 0.08f, Orange).Hidden(),
        Label("Again", "Tap here to play again", [0, -0.15f, 0], 0.05f, Dim)).Hidden();
}
