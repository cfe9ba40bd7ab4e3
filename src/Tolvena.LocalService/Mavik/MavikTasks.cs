using System.Security.Cryptography;

namespace Tolvena.LocalService.Mavik;

/// <summary>A stage of making a model: "modeling" from a prompt, or "texturing" of a modelled task.</summary>
internal sealed record MavikTask(
    string Id, string Stage, long UserId, string Prompt, string ArtStyle, string Symmetry, string? PreviewTaskId, bool Failed, long CreatedAtMs);

/// <summary>The tasks, kept in the database. A task's progress follows from its age on the service's clock.</summary>
internal sealed class MavikTasks(Database database, TimeProvider clock)
{
    public const string Modeling = "modeling";
    public const string Texturing = "texturing";

    /// <summary>How long each stage takes, from start to a finished model.</summary>
    public static readonly TimeSpan ModelingTime = TimeSpan.FromSeconds(8);
    public static readonly TimeSpan TexturingTime = TimeSpan.FromSeconds(6);

    public MavikTask Start(string stage, long userId, string prompt, string artStyle, string symmetry, string? previewTaskId, bool failed)
    {
        var task = new MavikTask(RandomNumberGenerator.GetHexString(24, lowercase: true), stage, userId, prompt, artStyle, symmetry,
            previewTaskId, failed, clock.GetUtcNow().ToUnixTimeMilliseconds());
        using var connection = database.Open();
        connection.Run("""
            INSERT INTO mavik_tasks (id, stage, user_id, prompt, art_style, symmetry, preview_task_id, failed, created_at)
            VALUES ($id, $stage, $user, $prompt, $style, $symmetry, $preview, $failed, $at);
            """,
            ("$id", task.Id), ("$stage", stage), ("$user", userId), ("$prompt", prompt), ("$style", artStyle), ("$symmetry", symmetry),
            ("$preview", previewTaskId), ("$failed", failed ? 1 : 0), ("$at", task.CreatedAtMs));
        return task;
    }

    /// <summary>The user's task of a stage; null for an unknown id, another stage, or another user's task.</summary>
    public MavikTask? Find(string id, string stage, long userId)
    {
        using var connection = database.Open();
        using var command = connection.Command("""
            SELECT id, stage, user_id, prompt, art_style, symmetry, preview_task_id, failed, created_at FROM mavik_tasks
            WHERE id = $id AND stage = $stage AND user_id = $user;
            """, ("$id", id), ("$stage", stage), ("$user", userId));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        return new MavikTask(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3), reader.GetString(4),
            reader.GetString(5), reader.TextOrNull(6), reader.GetInt64(7) != 0, reader.GetInt64(8));
    }

    /// <summary>From 0 to 100; 100 once the stage's time has passed.</summary>
    public int Progress(MavikTask task)
    {
        var length = task.Stage == Modeling ? ModelingTime : TexturingTime;
        var elapsed = clock.GetUtcNow().ToUnixTimeMilliseconds() - task.CreatedAtMs;
        return (int)Math.Clamp(elapsed * 100 / (long)length.TotalMilliseconds, 0, 100);
    }
}
