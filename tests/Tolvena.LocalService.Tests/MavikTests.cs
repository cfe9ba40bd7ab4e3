/*
 * Takes the path from a prompt to a saved experience over HTTP: sign up, start a modelling task,
 * poll it, texture the result, upload the files to signed addresses and save them. Tasks follow
 * the service's test clock, so a test moves service.Clock by MavikTasks.ModelingTime or
 * TexturingTime between starting a task and polling it. Further tests cover the refusals for bad
 * input, forged or expired addresses and other users' files. The last test needs no service: it
 * calls CreatureMaker and GlbWriter directly and compares bytes, vertices and colours. PollAsync,
 * DownloadAsync and SignedUrlAsync assert status 200 themselves, while PutAsync hands the status
 * back.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using SharpGLTF.Schema2;
using SkiaSharp;
using Tolvena.LocalService.Catalogue.Demo;
using Tolvena.LocalService.Mavik;

namespace Tolvena.LocalService.Tests;

public class MavikTests
{
    const string Password = "correct horse 9";

    /// <summary>
    /// Gives the access token that the other helpers pass along as the caller's identity. The order
    /// of calls within a test matters where user numbers matter: the forging test needs Ada's
    /// upload address to carry user=1.
    /// </summary>
    static async Task<string> SignUpAsync(TestService service, string email)
    {
        var (status, answer) = await service.PostAsync("register/", new
        {
            name = "Ada Lovelace",
            email,
            password = Password,
            password_confirmation = Password,
            register_place = "application",
        });
        Assert.Equal(200, status);
        return answer.GetProperty("data").GetProperty("access_token").GetString()!;
    }

    /// <summary>
    /// The 200 asserted here is about the request, not the task. A task that failed is still
    /// answered with 200, and its failure shows in the status field of the returned record, so
    /// callers have to look there.
    /// </summary>
    static async Task<JsonElement> PollAsync(TestService service, string path, string token)
    {
        var (status, body) = await service.SendAsync(HttpMethod.Get, TestService.Api(path), token: token);
        Assert.Equal(200, status);
        return body;
    }

    /// <summary>
    /// Takes full addresses as well as ones such as "cdn/...", which HttpClient resolves against
    /// its base address. No token is sent, so the files must be readable without one.
    /// </summary>
    static async Task<byte[]> DownloadAsync(TestService service, string url)
    {
        using var response = await service.Http.GetAsync(url);
        Assert.Equal(200, (int)response.StatusCode);
        return await response.Content.ReadAsByteArrayAsync();
    }

    /// <summary>
    /// Returns the status instead of asserting it, because several callers expect a refusal. No
    /// token goes with the request: the right to upload lies in the address itself. The content
    /// carries no media type either, as ByteArrayContent sets none.
    /// </summary>
    static async Task<int> PutAsync(TestService service, string url, byte[] bytes)
    {
        using var content = new ByteArrayContent(bytes);
        using var response = await service.Http.PutAsync(url, content);
        return (int)response.StatusCode;
    }

    /// <summary>
    /// The kind holds both the last path segment and the query, for example
    /// "scene-glb-model-file?file_name=mavik.glb". The FileName that comes back is the service's
    /// own and may be longer than the name asked for, so callers must use it, with the folder in
    /// front, when they save an experience.
    /// </summary>
    static async Task<(string FileName, string UploadUrl)> SignedUrlAsync(TestService service, string kind, string token)
    {
        var (status, body) = await service.SendAsync(HttpMethod.Get, TestService.Api("signed-url/" + kind), token: token);
        Assert.Equal(200, status);
        var data = body.GetProperty("data");
        return (data.GetProperty("file_name").GetString()!, data.GetProperty("upload_url").GetString()!);
    }

    /// <summary>Runs both stages to their end and gives the textured task's record.</summary>
    static async Task<JsonElement> MakeModelAsync(TestService service, string token, string prompt = "a small green dragon")
    {
        var (status, started) = await service.PostAsync("ai/mavik/generate/", new { prompt, art_style = "cartoon", symmetry = "on" }, token);
        Assert.Equal(200, status);
        var id = started.GetProperty("preview_task_id").GetString()!;
        service.Clock.Advance(MavikTasks.ModelingTime);
        Assert.Equal(100, (await PollAsync(service, "ai/mavik/generate/" + id, token)).GetProperty("progress").GetInt32());
        var (_, texturing) = await service.PostAsync("ai/mavik/texture/", new { preview_task_id = id, art_style = "realistic" }, token);
        service.Clock.Advance(MavikTasks.TexturingTime);
        return await PollAsync(service, "ai/mavik/texture/" + texturing.GetProperty("texture_task_id").GetString(), token);
    }

    [Fact]
    public async Task A_prompt_becomes_a_model_a_textured_model_and_the_users_own_experience()
    {
        await using var service = await TestService.StartAsync();
        var token = await SignUpAsync(service, "ada@example.org");

        var (status, started) = await service.PostAsync("ai/mavik/generate/", new { prompt = "a friendly orange fox", art_style = "realistic", symmetry = "auto" }, token);
        Assert.Equal(200, status);
        var id = started.GetProperty("preview_task_id").GetString()!;
        Assert.Equal(0, started.GetProperty("progress").GetInt32());
        // The property has to be there with a JSON null while no model exists. If it were left
        // out, GetProperty would throw.
        Assert.Equal(JsonValueKind.Null, started.GetProperty("modelUrls").GetProperty("glb").ValueKind);

        // The time is spent in two halves, so the first poll meets the task under way and the
        // second meets it at its end. The range 1 to 99 shuts out both a task that has not moved
        // and one that finished early.
        service.Clock.Advance(MavikTasks.ModelingTime / 2);
        var halfway = await PollAsync(service, "ai/mavik/generate/" + id, token);
        Assert.InRange(halfway.GetProperty("progress").GetInt32(), 1, 99);
        Assert.NotEqual("FAILED", halfway.GetProperty("status").GetString());
        Assert.Equal(JsonValueKind.Null, halfway.GetProperty("thumbnail").ValueKind);

        service.Clock.Advance(MavikTasks.ModelingTime / 2);
        var modelled = await PollAsync(service, "ai/mavik/generate/" + id, token);
        Assert.Equal(100, modelled.GetProperty("progress").GetInt32());
        // Parsing is a check in itself, since ParseGLB throws on bytes that are not a GLB file.
        var plain = ModelRoot.ParseGLB(await DownloadAsync(service, modelled.GetProperty("modelUrls").GetProperty("glb").GetString()!));
        Assert.NotEmpty(plain.LogicalMeshes);

        var (textureStatus, texturing) = await service.PostAsync("ai/mavik/texture/", new { preview_task_id = id, art_style = "cartoon" }, token);
        Assert.Equal(200, textureStatus);
        Assert.Equal(id, texturing.GetProperty("preview_task_id").GetString());
        var textureId = texturing.GetProperty("texture_task_id").GetString()!;
        service.Clock.Advance(MavikTasks.TexturingTime);
        var textured = await PollAsync(service, "ai/mavik/texture/" + textureId, token);
        Assert.Equal(100, textured.GetProperty("progress").GetInt32());
        var glb = await DownloadAsync(service, textured.GetProperty("modelUrls").GetProperty("glb").GetString()!);
        var thumbnail = await DownloadAsync(service, textured.GetProperty("thumbnail").GetString()!);
        // The plain model is downloaded again after texturing, so this shows two things: texturing
        // made a different file, and the first file is still served at its old address.
        Assert.NotEqual(await DownloadAsync(service, modelled.GetProperty("modelUrls").GetProperty("glb").GetString()!), glb);
        using (var picture = SKBitmap.Decode(thumbnail))
        {
            Assert.Equal(MavikFiles.ThumbnailSize, picture.Width);
            // The model stands in the middle of the picture, not only the backdrop.
            var middle = picture.GetPixel(picture.Width / 2, picture.Height / 2);
            // Both pixels lie in the same row, one near the left edge and one in the centre. A
            // backdrop shaded only from top to bottom would therefore give equal colours, and the
            // difference has to come from the model.
            Assert.NotEqual(picture.GetPixel(4, picture.Height / 2), middle);
        }

        // Both addresses are fetched and both files uploaded before the save, because the save
        // refers to the files by name and is refused for a model the user did not upload.
        var preview = await SignedUrlAsync(service, "experience-preview-image?file_name=preview.png", token);
        var model = await SignedUrlAsync(service, "scene-glb-model-file?file_name=mavik.glb", token);
        Assert.EndsWith("preview.png", preview.FileName);
        Assert.Equal(200, await PutAsync(service, preview.UploadUrl, thumbnail));
        Assert.Equal(200, await PutAsync(service, model.UploadUrl, glb));

        var (saveStatus, saved) = await service.PostAsync("experiences/from/glb/", new
        {
            name = "Foxy by Ada Lovelace",
            source = "mavik",
            preview_image_name = "experience/preview_image/" + preview.FileName,
            glb_model = "scene/glb_model/" + model.FileName,
            publish = false,
        }, token);
        Assert.Equal(200, saveStatus);
        var experienceId = saved.GetProperty("data").GetProperty("experience").GetString()!;

        var (_, own) = await service.SendAsync(HttpMethod.Get, TestService.Api("experiences/?per_page=1000"), token: token);
        // Single also proves that the demo pieces stay out of a user's own list, even with a page
        // size of 1000.
        var listed = Assert.Single(own.GetProperty("data").GetProperty("data").EnumerateArray());
        Assert.Equal(experienceId, listed.GetProperty("id").GetString());
        Assert.Equal("Foxy by Ada Lovelace", listed.GetProperty("name").GetProperty("en").GetString());
        // This follows from publish = false in the save request.
        Assert.True(listed.GetProperty("is_private").GetBoolean());
        // The listed name is relative to cdn/. The bytes must equal the uploaded thumbnail
        // exactly, so the service may not re-encode the picture.
        Assert.Equal(thumbnail, await DownloadAsync(service, "cdn/" + listed.GetProperty("preview_image_name").GetString()));
        // The avatar filter must leave this experience out, although the same address without the
        // filter lists it.
        var (_, avatars) = await service.SendAsync(HttpMethod.Get, TestService.Api("experiences/?avatar=1"), token: token);
        Assert.Empty(avatars.GetProperty("data").GetProperty("data").EnumerateArray());

        var (_, opened) = await service.SendAsync(HttpMethod.Get, TestService.Api("app/experiences/" + experienceId), token: token);
        var item = Assert.Single(opened.GetProperty("data").GetProperty("scene").GetProperty("glb_models").EnumerateArray());
        Assert.Equal(glb, await DownloadAsync(service, "cdn/" + item.GetProperty("file_name").GetProperty("android").GetString()));

        // Nobody else lists it, and it stays out of the public catalogue.
        var other = await SignUpAsync(service, "grace@example.org");
        var (_, theirs) = await service.SendAsync(HttpMethod.Get, TestService.Api("experiences/?per_page=1000"), token: other);
        Assert.Empty(theirs.GetProperty("data").GetProperty("data").EnumerateArray());
        var (_, catalogue) = await service.SendAsync(HttpMethod.Get, TestService.Api("app/experiences/?per_page=1000"));
        Assert.DoesNotContain(catalogue.GetProperty("data").GetProperty("data").EnumerateArray(), e => e.GetProperty("id").GetString() == experienceId);

        // It outlives a restart of the service, which puts the demo catalogue back in order.
        var folder = service.DataFolder;
        // Only the backend is stopped, and the next one starts on the same folder and clock. The
        // token from before the restart is used again below, so the account and its sign-in have
        // to survive along with the experience.
        await service.Backend.DisposeAsync();
        await using var again = await TestService.StartAsync(folder, service.Clock);
        var (_, after) = await again.SendAsync(HttpMethod.Get, TestService.Api("experiences/"), token: token);
        Assert.Single(after.GetProperty("data").GetProperty("data").EnumerateArray());
    }

    /// <summary>
    /// Empty text, blanks and bare punctuation all count as having no words. Starting such a task
    /// still answers 200 with a task id, and the test finds the failure in the record polled after
    /// the modelling time.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("?!")]
    public async Task A_prompt_without_words_fails(string prompt)
    {
        await using var service = await TestService.StartAsync();
        var token = await SignUpAsync(service, "ada@example.org");
        var (status, started) = await service.PostAsync("ai/mavik/generate/", new { prompt }, token);
        Assert.Equal(200, status);
        service.Clock.Advance(MavikTasks.ModelingTime);
        var polled = await PollAsync(service, "ai/mavik/generate/" + started.GetProperty("preview_task_id").GetString(), token);
        Assert.Equal("FAILED", polled.GetProperty("status").GetString());
        // A failed task cannot be textured. The answer is 422, not the 404 given for a task of
        // somebody else, because this user does own the task.
        var (textureStatus, _) = await service.PostAsync("ai/mavik/texture/", new { preview_task_id = started.GetProperty("preview_task_id").GetString() }, token);
        Assert.Equal(422, textureStatus);
    }

    [Fact]
    public async Task Starting_needs_a_signed_in_user_and_known_choices()
    {
        await using var service = await TestService.StartAsync();
        var token = await SignUpAsync(service, "ada@example.org");
        // The prompt is valid here, so the missing token alone explains the 401. The next three
        // requests carry the token and each break one field: an unknown style, an unknown symmetry
        // and a prompt of 601 characters.
        Assert.Equal(401, (await service.PostAsync("ai/mavik/generate/", new { prompt = "a cat" })).Status);
        Assert.Equal(422, (await service.PostAsync("ai/mavik/generate/", new { prompt = "a cat", art_style = "glitter" }, token)).Status);
        Assert.Equal(422, (await service.PostAsync("ai/mavik/generate/", new { prompt = "a cat", symmetry = "sideways" }, token)).Status);
        Assert.Equal(422, (await service.PostAsync("ai/mavik/generate/", new { prompt = new string('a', 601) }, token)).Status);
        Assert.Equal(401, (await service.SendAsync(HttpMethod.Get, TestService.Api("signed-url/scene-glb-model-file?file_name=mavik.glb"))).Status);
        // The kind of upload is part of the path, so an unknown one is 404. The file name is a
        // field, so a name that climbs out of its folder or has the wrong extension is 422.
        Assert.Equal(404, (await service.SendAsync(HttpMethod.Get, TestService.Api("signed-url/anything?file_name=mavik.glb"), token: token)).Status);
        Assert.Equal(422, (await service.SendAsync(HttpMethod.Get, TestService.Api("signed-url/scene-glb-model-file?file_name=../mavik.glb"), token: token)).Status);
        Assert.Equal(422, (await service.SendAsync(HttpMethod.Get, TestService.Api("signed-url/scene-glb-model-file?file_name=mavik.exe"), token: token)).Status);
    }

    [Fact]
    public async Task Uploads_and_tasks_are_refused_to_everyone_but_their_owner_while_the_address_holds()
    {
        await using var service = await TestService.StartAsync();
        var ada = await SignUpAsync(service, "ada@example.org");
        var grace = await SignUpAsync(service, "grace@example.org");
        // The model and its picture are made directly, without a task, so both are real files of
        // their kind and no clock time is spent before the addresses are tested.
        var glb = GlbWriter.Write(CreatureMaker.Make("a robot", "low-poly", "on", textured: true));
        var pixels = MavikFiles.Encode(CreatureMaker.Make("a robot", "low-poly", "on", textured: true)).Thumbnail;

        var model = await SignedUrlAsync(service, "scene-glb-model-file?file_name=mavik.glb", ada);
        // The 10 is the length of "signature=". Everything behind it is taken, which needs the
        // signature to be the last parameter of the address.
        var signature = model.UploadUrl[(model.UploadUrl.IndexOf("signature=", StringComparison.Ordinal) + 10)..];
        // Changes just the last character and keeps the length: a signature ending in 7 then ends
        // in 0, and one ending in 0 ends in 1. The result therefore differs in every case.
        var forged = signature[..^1] + (signature[^1] == '0' ? '1' : '0');
        Assert.Equal(403, await PutAsync(service, model.UploadUrl.Replace(signature, forged), glb));
        // The user and the file name are covered by the signature, so changing either makes it
        // invalid. Replace does nothing when its text is absent, so this line depends on Ada's
        // address containing user=1.
        Assert.Equal(403, await PutAsync(service, model.UploadUrl.Replace("user=1", "user=2"), glb));
        Assert.Equal(403, await PutAsync(service, model.UploadUrl.Replace(model.FileName, "other-" + model.FileName), glb));
        // The body begins with the real model and is longer than MaxBytes by the model's own
        // length, so its size is the only thing that changes from the accepted upload below.
        Assert.Equal(413, await PutAsync(service, model.UploadUrl, [.. glb, .. new byte[UploadKind.GlbModel.MaxBytes]]));
        // A genuine picture sent to a model address. As the request names no media type, the
        // refusal has to come from the bytes.
        Assert.Equal(415, await PutAsync(service, model.UploadUrl, pixels));
        // The same address works after all the refusals above, so a refused attempt does not use
        // it up.
        Assert.Equal(200, await PutAsync(service, model.UploadUrl, glb));

        var preview = await SignedUrlAsync(service, "experience-preview-image?file_name=preview.png", ada);
        // One second past the lifetime is enough to make an untouched address invalid. The check
        // after the upload makes sure that the refusal left no file behind.
        service.Clock.Advance(SignedUploads.Lifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(403, await PutAsync(service, preview.UploadUrl, pixels));
        Assert.False(service.Backend.Files.Exists("experience/preview_image/" + preview.FileName));

        // Grace cannot make an experience of Ada's uploads, nor see or texture Ada's task.
        var own = await SignedUrlAsync(service, "experience-preview-image?file_name=preview.png", grace);
        Assert.Equal(200, await PutAsync(service, own.UploadUrl, pixels));
        var (status, refused) = await service.PostAsync("experiences/from/glb/", new
        {
            name = "Mine",
            source = "mavik",
            preview_image_name = "experience/preview_image/" + own.FileName,
            glb_model = "scene/glb_model/" + model.FileName,
            publish = true,
        }, grace);
        Assert.Equal(422, status);
        // The error names the model but not the preview, which is Grace's own upload. Ownership is
        // thus judged for each file separately, and the form as a whole is well formed.
        Assert.True(refused.GetProperty("errors").TryGetProperty("glb_model", out _));
        Assert.False(refused.GetProperty("errors").TryGetProperty("preview_image_name", out _));

        var (_, started) = await service.PostAsync("ai/mavik/generate/", new { prompt = "a robot" }, ada);
        var task = started.GetProperty("preview_task_id").GetString()!;
        // The task is finished before Grace asks for it, so the refusals below cannot come from
        // its being incomplete. They are 404, which gives her the same answer as for a task that
        // does not exist.
        service.Clock.Advance(MavikTasks.ModelingTime);
        Assert.Equal(404, (await service.SendAsync(HttpMethod.Get, TestService.Api("ai/mavik/generate/" + task), token: grace)).Status);
        Assert.Equal(404, (await service.PostAsync("ai/mavik/texture/", new { preview_task_id = task }, grace)).Status);
        // Ada owns this task, but it is a modelling task: its id is not accepted where a texturing
        // task is looked up.
        Assert.Equal(404, (await service.SendAsync(HttpMethod.Get, TestService.Api("ai/mavik/texture/" + task), token: ada)).Status);
    }

    /// <summary>
    /// Base64 text makes the files comparable by content. Distinct on byte arrays would compare
    /// references and find every array different.
    /// </summary>
    static string Glb(string prompt, string style, string symmetry, bool textured = true) =>
        Convert.ToBase64String(GlbWriter.Write(CreatureMaker.Make(prompt, style, symmetry, textured)));

    /// <summary>
    /// Positions are taken as the surfaces hold them, in the order of the walk, without applying
    /// anything else that Walk yields. Two models compare equal only if the order matches as well.
    /// </summary>
    static List<Vector3> Positions(DemoModel model) =>
        [.. model.Walk().SelectMany(n => n.Node.Surfaces).SelectMany(s => s.Positions)];

    /// <summary>
    /// Counts the points that lack a partner at the opposite X. Coordinates are rounded to
    /// thousandths so that tiny float differences do not matter: X = 0.1234 becomes 123 and looks
    /// for -123. A point at X = 0 is its own partner, and vertices that share a place count once.
    /// </summary>
    static int Unmirrored(DemoModel model)
    {
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1000), (int)MathF.Round(p.Y * 1000), (int)MathF.Round(p.Z * 1000));
        var points = Positions(model).Select(Key).ToHashSet();
        return points.Count(p => !points.Contains((-p.Item1, p.Item2, p.Item3)));
    }

    [Fact]
    public void The_model_follows_from_the_prompt_style_and_symmetry_alone()
    {
        // Case, doubled spaces and punctuation must not influence the model, down to the last
        // byte.
        Assert.Equal(Glb("A  red Fox!", "realistic", "auto"), Glb("a red fox", "realistic", "auto"));
        // Each variant differs from the first in one respect: colour word, style, symmetry,
        // subject or texture. Comparing the distinct count with the length also catches two later
        // variants that equal each other.
        var variants = new[]
        {
            Glb("a red fox", "realistic", "auto"), Glb("a blue fox", "realistic", "auto"), Glb("a red fox", "cartoon", "auto"),
            Glb("a red fox", "realistic", "off"), Glb("a red owl", "realistic", "auto"), Glb("a red robot", "realistic", "auto"),
            Glb("a red tulip", "realistic", "auto"), Glb("a red fox", "realistic", "auto", textured: false),
        };
        Assert.Equal(variants.Length, variants.Distinct().Count());

        // Texturing paints the model it was given: the same shape, other colours.
        var plain = CreatureMaker.Make("a red fox", "realistic", "on", textured: false);
        // The style that shapes the model stays "realistic" in both calls, and only the paint
        // differs. Passing "cartoon" as the style would be free to change the shape and break the
        // comparison.
        var painted = CreatureMaker.Make("a red fox", "realistic", "on", textured: true, paint: "cartoon");
        Assert.Equal(Positions(plain), Positions(painted));
        // An untextured model has one colour over all its vertices, while a painted one needs at
        // least three.
        Assert.Single(plain.Walk().SelectMany(n => n.Node.Surfaces).SelectMany(s => s.Colors).Distinct());
        Assert.True(painted.Walk().SelectMany(n => n.Node.Surfaces).SelectMany(s => s.Colors).Distinct().Count() > 2);

        // With symmetry on, every vertex has its mirror image across the middle; with it off, some have none.
        Assert.Equal(0, Unmirrored(CreatureMaker.Make("a red fox", "realistic", "on", textured: false)));
        // The counterpart to the line above: if Unmirrored returned 0 for everything, this would
        // fail.
        Assert.True(Unmirrored(CreatureMaker.Make("a red fox", "realistic", "off", textured: false)) > 0);
    }
}
