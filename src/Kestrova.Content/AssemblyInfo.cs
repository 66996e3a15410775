namespace Kestrova.Content;
