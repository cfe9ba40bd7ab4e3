/*
 * Runs the two stages of making a model, modelling and then texturing, as tasks that belong to the
 * signed-in user. A POST checks the body, starts a task and answers with its first record; a GET
 * with the task's id answers with its current one. Texturing builds on a modelling task that has
 * finished without failing, and keeps its id as PreviewTaskId. Record shapes the answer for both
 * stages, and sees to the files once progress reaches 100.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tolvena.LocalService.Mavik;

namespace Tolvena.LocalService;

/// <summary>
/// Mavik's two stages, started by POST and polled by GET with the task id. The model is made by
/// <see cref="CreatureMaker"/>, in the time the stage is given on the service's clock.
/// </summary>
internal sealed class MavikRoutes : IRouteGroup
{
    public const int MaxPromptLength = 600;

    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;
        var tasks = service.Mavik;

        routes.Api.MapPost("ai/mavik/generate", async (HttpContext http) =>
        {
            if (service.SignedIn(http.Request) is not { } signIn)
                return Answers.Unauthenticated();
            if (await JsonBody.ReadAsync(http.Request) is not { } body)
                return Answers.NotJson();
            var errors = new FieldErrors();
            // A missing prompt becomes an empty one and is no field error; it has no words, so the
            // task is started as failed.
            var prompt = body.Text("prompt", errors)?.Trim() ?? "";
            if (prompt.Length > MaxPromptLength)
                errors.Add("prompt", $"The prompt may not be greater than {MaxPromptLength} characters.");
            var style = Choice(body, "art_style", CreatureMaker.Styles, errors);
            var symmetry = Choice(body, "symmetry", CreatureMaker.Symmetries, errors);
            if (errors.Any)
                return errors.ToResult();
            // A prompt without a word to make anything of is taken, and fails, as a real generator's would.
            var failed = CreatureMaker.Words(prompt).Length == 0;
            // Whether the task fails is settled here, at its start, and the caller reads it from
            // the record's status rather than from an error answer. The null is the parent task,
            // which a modelling task does not have.
            var task = tasks.Start(MavikTasks.Modeling, signIn.User.Id, prompt, style, symmetry, null, failed);
            return Answers.Bare(Record(service, task, task));
        });

        routes.Api.MapPost("ai/mavik/texture", async (HttpContext http) =>
        {
            if (service.SignedIn(http.Request) is not { } signIn)
                return Answers.Unauthenticated();
            if (await JsonBody.ReadAsync(http.Request) is not { } body)
                return Answers.NotJson();
            var errors = new FieldErrors();
            var previewId = body.Text("preview_task_id", errors);
            if (string.IsNullOrEmpty(previewId) && !errors.Has("preview_task_id"))
                errors.Add("preview_task_id", "The preview task id field is required.");
            var style = Choice(body, "art_style", CreatureMaker.Styles, errors);
            if (errors.Any)
                return errors.ToResult();
            // The search is bound to stage and user, so the id of a texturing task or of someone
            // else's model gives "not found", not a field error.
            if (tasks.Find(previewId!, MavikTasks.Modeling, signIn.User.Id) is not { } modeling)
                return Answers.NotFound();
            // Failed is tested on its own because progress alone does not tell a failed task from
            // a good one.
            if (modeling.Failed || tasks.Progress(modeling) < 100)
                return FieldErrors.One("preview_task_id", "The model of that task is not ready to be textured.");
            // Prompt and symmetry are carried over from the modelling task; just the style is
            // chosen anew.
            var task = tasks.Start(MavikTasks.Texturing, signIn.User.Id, modeling.Prompt, style, modeling.Symmetry, modeling.Id, failed: false);
            return Answers.Bare(Record(service, task, modeling));
        });

        // Both stages are polled by the same handler. Each pass of the loop has its own path and
        // stage, so each route keeps the stage it was mapped with.
        foreach (var (path, stage) in new[] { ("ai/mavik/generate/{id}", MavikTasks.Modeling), ("ai/mavik/texture/{id}", MavikTasks.Texturing) })
        {
            routes.Api.MapGet(path, (string id, HttpContext http) =>
            {
                if (service.SignedIn(http.Request) is not { } signIn)
                    return Answers.Unauthenticated();
                // Another user's task is answered as if it did not exist.
                if (tasks.Find(id, stage, signIn.User.Id) is not { } task)
                    return Answers.NotFound();
                // A modelling task has no parent and stands as its own model. A texturing task
                // needs its parent again, and is answered as not found if the parent can no longer
                // be found.
                var modeling = task.PreviewTaskId is { } parent ? tasks.Find(parent, MavikTasks.Modeling, signIn.User.Id) : task;
                return modeling is null ? Answers.NotFound() : Answers.Bare(Record(service, task, modeling));
            });
        }
    }

    /// <summary>
    /// Turns a task's state into the answer: a failed task is FAILED with progress 0, and otherwise
    /// progress 0 is PENDING, 40 is IN_PROGRESS and 100 is SUCCEEDED. File addresses are given with
    /// SUCCEEDED alone.
    /// </summary>
    static MavikRecord Record(ServiceContext service, MavikTask task, MavikTask modeling)
    {
        // A modelling task fills the preview id and leaves the texture id null; a texturing task
        // gives its parent's id first and its own second.
        var (previewId, textureId) = task.Stage == MavikTasks.Modeling ? (task.Id, (string?)null) : (task.PreviewTaskId, task.Id);
        if (task.Failed)
            return new MavikRecord(previewId, textureId, "FAILED", 0, null, ModelUrls.None, null);
        var progress = service.Mavik.Progress(task);
        if (progress < 100)
            return new MavikRecord(previewId, textureId, progress == 0 ? "PENDING" : "IN_PROGRESS", progress, null, ModelUrls.None, null);
        // This must come before the addresses are handed out. It is called on every answer that
        // reports success, so it has to bear being repeated for the same task.
        MavikFiles.Ensure(service.Files, task, modeling);
        return new MavikRecord(previewId, textureId, "SUCCEEDED", 100, service.Files.UrlOf(MavikFiles.ThumbnailPath(task.Id)),
            new ModelUrls(service.Files.UrlOf(MavikFiles.ModelPath(task.Id)), null, null, null), null);
    }

    /// <summary>
    /// A missing field takes the first allowed value, so the order of the allowed array sets the
    /// default. A value that is not allowed is still returned, with an error recorded; callers must
    /// look at errors before using it. The comparison is case-sensitive.
    /// </summary>
    static string Choice(JsonBody body, string field, string[] allowed, FieldErrors errors)
    {
        var value = body.Text(field, errors);
        if (value is null)
            return allowed[0];
        if (!allowed.Contains(value))
            errors.Add(field, $"The {JsonBody.Label(field)} must be one of: {string.Join(", ", allowed)}.");
        return value;
    }
}
