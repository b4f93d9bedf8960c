// A standard OpenID provider (oidc-provider) and a small back end that verifies its ID tokens (jose), on 127.0.0.1,
// for the account sign-in's interoperability tests. Started by the tests; prints "READY <issuer>" when it listens.
//
//   node provider.mjs [--port N]
//
// The provider is at the root of http://127.0.0.1:PORT (a root issuer), with one native public client that uses PKCE
// and any loopback port, the development login and consent pages, revocation and userinfo. The back end:
//   POST /backend/signin {"idToken": "..."}  -> 200 {"userId": sub} when the token verifies, else 401 with an error code
//   GET  /backend/state                      -> {"verified": N, "refused": N, "emails": [...]} for the tests
//   GET  /push                               -> a server-sent event stream: one "token" event, then nothing
import http from 'node:http';
import { randomBytes } from 'node:crypto';
import Provider from 'oidc-provider';
import { createLocalJWKSet, exportJWK, generateKeyPair, jwtVerify } from 'jose';

export const CLIENT_ID = 'murvellon-interop.apps.example';
const MAX_BODY = 64 * 1024;

const portArgument = process.argv.indexOf('--port');
const port = portArgument > 0 ? Number(process.argv[portArgument + 1]) : 0;

const { privateKey, publicKey } = await generateKeyPair('RS256', { extractable: true });
const signingKey = { ...(await exportJWK(privateKey)), kid: 'interop-1', use: 'sig', alg: 'RS256' };
const verifyingKeys = createLocalJWKSet({ keys: [{ ...(await exportJWK(publicKey)), kid: 'interop-1', use: 'sig', alg: 'RS256' }] });

// Any login name signs in at the development login page; the account's name and e-mail follow from it.
function account(sub) {
  const name = sub.charAt(0).toUpperCase() + sub.slice(1);
  return { sub, name: `${name} Parent`, email: `${sub}@parents.example`, email_verified: true };
}

const configuration = {
  clients: [{
    client_id: CLIENT_ID,
    application_type: 'native',
    token_endpoint_auth_method: 'none',
    redirect_uris: ['http://127.0.0.1/'],
    grant_types: ['authorization_code', 'refresh_token'],
    response_types: ['code'],
  }],
  jwks: { keys: [signingKey] },
  cookies: { keys: [randomBytes(32).toString('hex')] },
  scopes: ['openid', 'offline_access', 'email', 'profile'],
  claims: { email: ['email', 'email_verified'], profile: ['name'] },
  features: {
    devInteractions: { enabled: true },
    revocation: { enabled: true },
    userinfo: { enabled: true },
  },
  pkce: { required: () => true },
  clockTolerance: 120,
  async findAccount(ctx, sub) {
    return { accountId: sub, async claims() { return account(sub); } };
  },
};

const backEnd = { verified: 0, refused: 0, emails: [] };
let provider;
let issuer;

function readJson(request) {
  return new Promise((resolve, reject) => {
    let size = 0;
    const chunks = [];
    request.on('data', (chunk) => {
      size += chunk.length;
      if (size > MAX_BODY) {
        reject(new Error('body too long'));
        request.destroy();
        return;
      }
      chunks.push(chunk);
    });
    request.on('end', () => {
      try {
        resolve(JSON.parse(Buffer.concat(chunks).toString('utf8')));
      } catch (error) {
        reject(error);
      }
    });
    request.on('error', reject);
  });
}

function answer(response, status, body) {
  response.writeHead(status, { 'content-type': 'application/json', 'cache-control': 'no-store' });
  response.end(JSON.stringify(body));
}

async function backEndSignIn(request, response) {
  let idToken;
  try {
    ({ idToken } = await readJson(request));
  } catch {
    answer(response, 400, { error: { code: 400, message: 'The request is not JSON.' } });
    return;
  }
  try {
    const { payload } = await jwtVerify(String(idToken), verifyingKeys, { issuer, audience: CLIENT_ID, algorithms: ['RS256'] });
    backEnd.verified += 1;
    // The ID token holds the subject; the back end asks the provider for nothing else.
    backEnd.emails.push(account(payload.sub).email);
    answer(response, 200, { userId: payload.sub });
  } catch (error) {
    backEnd.refused += 1;
    answer(response, 401, { error: { code: 17011, message: `The ID token was refused (${error.code ?? 'invalid'}).` } });
  }
}

function push(request, response) {
  response.writeHead(200, { 'content-type': 'text/event-stream', 'cache-control': 'no-store' });
  response.write('event: token\ndata: interop-registration-token\n\n');
  const beat = setInterval(() => response.write(': still here\n\n'), 15000);
  request.on('close', () => clearInterval(beat));
}

const server = http.createServer((request, response) => {
  const path = new URL(request.url, 'http://127.0.0.1').pathname;
  if (path === '/backend/signin' && request.method === 'POST') {
    backEndSignIn(request, response);
  } else if (path === '/backend/state') {
    answer(response, 200, backEnd);
  } else if (path === '/push') {
    push(request, response);
  } else {
    provider.callback()(request, response);
  }
});

server.listen(port, '127.0.0.1', () => {
  issuer = `http://127.0.0.1:${server.address().port}`;
  provider = new Provider(issuer, configuration);
  // Nothing but the tests' own interaction is logged.
  provider.on('server_error', (ctx, error) => console.error(`server_error: ${error.message}`));
  console.log(`READY ${issuer}`);
});

// The tests end the process; a closed standard input ends it too, so no provider outlives its test run.
process.stdin.on('end', () => process.exit(0));
process.stdin.resume();
