namespace Kestrova.Cloud.Documents;

/// <summary>A stored geographic point (degrees).</summary>
public readonly record struct GeoPoint(double Latitude, double Longitude);
