using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Kestrova.Cloud.Tests")]
