namespace Tolvena.LocalService.Map;

/// <summary>The geopoints, kept in the database.</summary>
internal sealed class GeopointStore(Database database)
{
    /// <summary>Makes the stored geopoints exactly <paramref name="points"/>.</summary>
    public void Replace(IReadOnlyList<Geopoint> points)
    {
        using var connection = database.Open();
        connection.InTransaction(() =>
        {
            connection.Run("DELETE FROM geopoints;");
            foreach (var p in points)
            {
                connection.Run("""
                    INSERT INTO geopoints (id, experience_id, name, latitude, longitude, is_hidden)
                    VALUES ($id, $experience, $name, $latitude, $longitude, $hidden);
                    """,
                    ("$id", p.Id), ("$experience", p.ExperienceId), ("$name", p.Name), ("$latitude", p.Latitude), ("$longitude", p.Longitude),
                    ("$hidden", p.IsHidden ? 1 : 0));
            }
            return 0;
        });
    }

    /// <summary>The geopoints within <paramref name="radius"/> metres (great-circle) of a centre, the nearest first.</summary>
    public List<(Geopoint Point, double Metres)> Within(double latitude, double longitude, double radius)
    {
        // A box around the circle narrows the search; the exact distance decides.
        var dLat = radius / DemoGeopoints.EarthRadius * 180 / Math.PI;
        var cos = Math.Cos(latitude * Math.PI / 180);
        var dLon = cos < 1e-6 || dLat >= 90 ? 360 : Math.Min(360, dLat / cos);
        using var connection = database.Open();
        var sql = "SELECT id, experience_id, name, latitude, longitude, is_hidden FROM geopoints WHERE latitude BETWEEN $south AND $north";
        // Near the antimeridian the box wraps around, so longitude is then left to the exact test.
        var wraps = longitude - dLon < -180 || longitude + dLon > 180;
        if (!wraps)
            sql += " AND longitude BETWEEN $west AND $east";
        using var command = connection.Command(sql + ";",
            ("$south", latitude - dLat), ("$north", latitude + dLat), ("$west", longitude - dLon), ("$east", longitude + dLon));
        using var reader = command.ExecuteReader();
        var found = new List<(Geopoint, double)>();
        while (reader.Read())
        {
            var point = new Geopoint(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetDouble(3), reader.GetDouble(4), reader.GetInt64(5) != 0);
            var metres = DemoGeopoints.Distance(latitude, longitude, point.Latitude, point.Longitude);
            if (metres <= radius)
                found.Add((point, metres));
        }
        return [.. found.OrderBy(f => f.Item2).ThenBy(f => f.Item1.Id, StringComparer.Ordinal)];
    }
}
