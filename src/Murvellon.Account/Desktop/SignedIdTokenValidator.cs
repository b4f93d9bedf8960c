using System.Security.Claims;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Results;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Murvellon.Account.Desktop
{
    /// <summary>
    /// Validates an ID token the way the sign-in requires: signed with one of the keys the provider publishes (its
    /// JWKS), issued by the provider, for this client (audience = client identifier), and not expired.
    /// </summary>
    public sealed class SignedIdTokenValidator : IIdentityTokenValidator
    {
        /// <summary>Validates <paramref name="identityToken"/> against the provider information in <paramref name="options"/>.</summary>
        public async Task<IdentityTokenValidationResult> ValidateAsync(string identityToken, OidcClientOptions options, CancellationToken cancellationToken = default)
        {
            var provider = options.ProviderInformation;
            if (provider?.KeySet == null || provider.KeySet.Keys.Count == 0)
            {
                return new IdentityTokenValidationResult { Error = "The provider publishes no signing keys." };
            }

            var parameters = new TokenValidationParameters
            {
                ValidIssuer = provider.IssuerName,
                ValidAudience = options.ClientId,
                IssuerSigningKeys = provider.KeySet.Keys.Select(ToSigningKey).ToList(),
                ValidAlgorithms = options.Policy.ValidSignatureAlgorithms,
                RequireSignedTokens = true,
                RequireExpirationTime = true,
                ValidateLifetime = true,
                ClockSkew = options.ClockSkew,
                NameClaimType = "name",
            };
            var handler = new JsonWebTokenHandler { MapInboundClaims = false };
            var result = await handler.ValidateTokenAsync(identityToken, parameters).ConfigureAwait(false);
            if (!result.IsValid)
            {
                // The exception's type names the check that failed; its message could quote parts of the token.
                return new IdentityTokenValidationResult { Error = $"The ID token was refused ({result.Exception?.GetType().Name ?? "invalid"})." };
            }

            var algorithm = (result.SecurityToken as JsonWebToken)?.Alg ?? string.Empty;
            return new IdentityTokenValidationResult
            {
                User = new ClaimsPrincipal(new ClaimsIdentity(result.ClaimsIdentity.Claims, "oidc", "name", "role")),
                SignatureAlgorithm = algorithm,
            };
        }

        private static SecurityKey ToSigningKey(Duende.IdentityModel.Jwk.JsonWebKey key)
        {
            var signingKey = new Microsoft.IdentityModel.Tokens.JsonWebKey
            {
                Kty = key.Kty,
                Kid = key.Kid,
                Alg = key.Alg,
                Use = key.Use,
                N = key.N,
                E = key.E,
                Crv = key.Crv,
                X = key.X,
                Y = key.Y,
            };
            foreach (var certificate in key.X5c ?? new List<string>())
            {
                signingKey.X5c.Add(certificate);
            }

            return signingKey;
        }
    }
}
