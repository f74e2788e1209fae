namespace VornBlast.Server.WorldTime;

// Named (not anonymous) so the compiled JSON shapes can list it; keys and their order are the anonymous object's own.
public sealed record WorldTimeWire(
    string abbreviation, string client_ip, string datetime, int day_of_week, int day_of_year, bool dst,
    int dst_offset, int raw_offset, string timezone, long unixtime, string utc_datetime, string utc_offset, int week_number);
